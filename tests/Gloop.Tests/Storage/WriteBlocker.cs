using System.Runtime.Versioning;

namespace Gloop.Tests.Storage;

/// <summary>
/// A settings path the store cannot write to, with the one file that must come through untouched.
/// A read-only folder is the realistic case, but root writes into one regardless; a folder that is
/// really a file stops everyone.
/// </summary>
public sealed class WriteBlocker
{
    public const string FolderIsAFile = "folder is a file";
    public const string ReadOnlyFolder = "read-only folder";

    private const UnixFileMode ReadAndEnter =
        UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    private const UnixFileMode Writable = ReadAndEnter | UnixFileMode.UserWrite;

    private readonly Action _unblock;

    private WriteBlocker(string settingsPath, string protectedFile, Action unblock)
    {
        SettingsPath = settingsPath;
        ProtectedFile = protectedFile;
        _unblock = unblock;
    }

    public string SettingsPath { get; }

    /// <summary>The file already on disk where the store wanted to write.</summary>
    public string ProtectedFile { get; }

    public static WriteBlocker Create(string kind, TempFolder folder) => kind switch
    {
        FolderIsAFile => CreateFolderIsAFile(folder),
        ReadOnlyFolder when !OperatingSystem.IsWindows() => CreateReadOnlyFolder(folder),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    public static bool ReadOnlyFoldersStopWrites()
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        using var folder = new TempFolder();
        File.SetUnixFileMode(folder.Path, ReadAndEnter);
        try
        {
            File.WriteAllText(folder.File("probe"), "");
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void Unblock() => _unblock();

    private static WriteBlocker CreateFolderIsAFile(TempFolder folder)
    {
        var notAFolder = folder.File("data");
        File.WriteAllText(notAFolder, "something else lives here");
        return new WriteBlocker(Path.Combine(notAFolder, "settings.json"), notAFolder, () => File.Delete(notAFolder));
    }

    [UnsupportedOSPlatform("windows")]
    private static WriteBlocker CreateReadOnlyFolder(TempFolder folder)
    {
        var data = Directory.CreateDirectory(folder.File("data")).FullName;
        var settings = Path.Combine(data, "settings.json");
        File.WriteAllText(settings, "{ \"ints\": { \"level\": 1 } }");
        File.SetUnixFileMode(data, ReadAndEnter);
        return new WriteBlocker(settings, settings, () => File.SetUnixFileMode(data, Writable));
    }
}
