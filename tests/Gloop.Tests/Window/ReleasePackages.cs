using System.Formats.Tar;
using System.IO.Compression;

namespace Gloop.Tests.Window;

/// <summary>The packages release/build.sh leaves in out/release, read as a player's system would unpack them.</summary>
public static class ReleasePackages
{
    public static string PathOf(string name) => Path.Combine(DesktopProcess.RepoRoot, "out", "release", name);

    /// <summary>The package's path; where it was not built the test is skipped, or fails on CI when CI builds it.</summary>
    public static string Built(string name, bool requiredOnCi)
    {
        var path = PathOf(name);
        if (File.Exists(path)) return path;
        if (requiredOnCi && XDisplay.IsCi) Assert.Fail($"{name} is missing: .ci/run builds it with release/build.sh before the tests");
        throw new SkipException($"{name} is not built (bash release/build.sh)");
    }

    /// <summary>Every file in a zip or tar.gz with its bytes and, where the archive keeps them, its Unix permissions.</summary>
    public static IEnumerable<(string Name, byte[] Bytes, int Mode)> Files(string archive)
    {
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(archive);
            foreach (var entry in zip.Entries.Where(e => !e.FullName.EndsWith('/')))
            {
                using var stream = entry.Open();
                yield return (entry.FullName.Replace('\\', '/'), ReadAll(stream), (entry.ExternalAttributes >> 16) & 0xFFF);
            }
            yield break;
        }
        using var tar = new TarReader(new GZipStream(File.OpenRead(archive), CompressionMode.Decompress));
        while (tar.GetNextEntry() is { } file)
        {
            if (file.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile)) continue;
            var name = file.Name.StartsWith("./", StringComparison.Ordinal) ? file.Name[2..] : file.Name;
            yield return (name, file.DataStream == null ? Array.Empty<byte>() : ReadAll(file.DataStream), (int)file.Mode);
        }
    }

    public static IReadOnlySet<string> Names(string archive)
    {
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(archive);
            return zip.Entries.Select(e => e.FullName.Replace('\\', '/')).ToHashSet();
        }
        var names = new HashSet<string>();
        using var tar = new TarReader(new GZipStream(File.OpenRead(archive), CompressionMode.Decompress));
        while (tar.GetNextEntry() is { } entry) names.Add(entry.Name.StartsWith("./", StringComparison.Ordinal) ? entry.Name[2..] : entry.Name);
        return names;
    }

    private static byte[] ReadAll(Stream stream)
    {
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
