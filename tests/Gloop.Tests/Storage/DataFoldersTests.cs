/*
 * Checks that the default data and cache folders follow the XDG variables when these hold absolute
 * paths, and fall back to folders under HOME when they are missing, empty or relative.
 * EnvironmentScope sets the variables for one case and puts the old values back on disposal. The
 * environment belongs to the whole process, hence the collection that runs by itself.
 */
using Gloop.Engine.Storage;
using Xunit;

namespace Gloop.Tests.Storage;

public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        // Setting Skip while the attribute is built makes the runner report the test as skipped on
        // other systems instead of failing it.
        if (!OperatingSystem.IsLinux())
        {
            Skip = "The XDG folder rules apply to Linux only.";
        }
    }
}

/// <summary>Changes the process's environment, which every other test shares, so it runs alone.</summary>
[CollectionDefinition(nameof(DataFoldersTests), DisableParallelization = true)]
public sealed class DataFoldersCollection;

[Collection(nameof(DataFoldersTests))]
public sealed class DataFoldersTests
{
    [LinuxTheory]
    [InlineData("/srv/data", "/srv/cache", "/srv/data/gloop", "/srv/cache/gloop")]
    [InlineData(null, null, "/home/kid/.local/share/gloop", "/home/kid/.cache/gloop")]
    [InlineData("", "", "/home/kid/.local/share/gloop", "/home/kid/.cache/gloop")]
    [InlineData("relative/data", "relative/cache", "/home/kid/.local/share/gloop", "/home/kid/.cache/gloop")]
    public void Linux_folders_follow_the_XDG_variables_and_ignore_relative_ones(
        string? dataHome, string? cacheHome, string expectedData, string expectedCache)
    {
        using var environment = new EnvironmentScope(("HOME", "/home/kid"), ("XDG_DATA_HOME", dataHome), ("XDG_CACHE_HOME", cacheHome));

        Assert.Equal(expectedData, DataFolders.DefaultDataDir());
        Assert.Equal(expectedCache, DataFolders.DefaultCacheDir());
    }

    private sealed class EnvironmentScope : IDisposable
    {
        private readonly (string Name, string? Value)[] _saved;

        public EnvironmentScope(params (string Name, string? Value)[] values)
        {
            // ToArray reads the old values now. Left lazy, the query would run during Dispose and
            // read back the changed ones.
            _saved = values.Select(v => (v.Name, Environment.GetEnvironmentVariable(v.Name))).ToArray();
            foreach (var (name, value) in values)
            {
                Environment.SetEnvironmentVariable(name, value);
            }
        }

        public void Dispose()
        {
            foreach (var (name, value) in _saved)
            {
                // A null value removes the variable, so one that was unset before becomes unset
                // again.
                Environment.SetEnvironmentVariable(name, value);
            }
        }
    }
}
