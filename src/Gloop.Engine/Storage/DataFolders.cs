namespace Gloop.Engine.Storage;

/// <summary>
/// Where the game keeps what must survive (settings, progress, the log) and what may be thrown away
/// (caches), following each desktop's own conventions.
/// </summary>
public static class DataFolders
{
    private const string FolderName = "Gloop";

    // Linux folder names are lower case by custom, unlike the other desktops.
    private const string LinuxFolderName = "gloop";

    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Folder(Environment.SpecialFolder.ApplicationData), FolderName);
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(Home(), "Library", "Application Support", FolderName);
        }

        return Path.Combine(XdgFolder("XDG_DATA_HOME", Path.Combine(".local", "share")), LinuxFolderName);
    }

    public static string DefaultCacheDir()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Folder(Environment.SpecialFolder.LocalApplicationData), FolderName, "Cache");
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(Home(), "Library", "Caches", FolderName);
        }

        return Path.Combine(XdgFolder("XDG_CACHE_HOME", ".cache"), LinuxFolderName);
    }

    /// <summary>
    /// The XDG rules say a relative path in these variables is invalid and must be ignored; honouring
    /// one would scatter files relative to wherever the game happened to be started.
    /// </summary>
    private static string XdgFolder(string variable, string fallbackUnderHome)
    {
        var configured = Environment.GetEnvironmentVariable(variable);
        return !string.IsNullOrEmpty(configured) && Path.IsPathFullyQualified(configured)
            ? configured
            : Path.Combine(Home(), fallbackUnderHome);
    }

    private static string Home() => Folder(Environment.SpecialFolder.UserProfile);

    // Without DoNotVerify a folder that does not exist yet comes back as "", and the game's files
    // would land relative to wherever it was started.
    private static string Folder(Environment.SpecialFolder folder) =>
        Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
}
