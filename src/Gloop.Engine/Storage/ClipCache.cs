using System.Runtime.InteropServices;

namespace Gloop.Engine.Storage;

/// <summary>
/// Synthesised sounds kept on disk between runs, as raw 32-bit samples behind a small header, so a
/// later start reads its clips (a few milliseconds) instead of making them again (a fifth of a second
/// of processor and some 30 MB of working buffers for the collector). The clips of one build of the
/// recipes live in a folder named by that build; the folders of other builds are removed, file by
/// file, only ever the files this cache writes.
/// </summary>
public sealed class ClipCache
{
    private const uint Magic = 0x474C4331; // "GLC1"
    private const string Extension = ".clip";
    private readonly string? _root;
    private readonly string? _dir;

    /// <param name="root">The folder for every build's clips; null for no cache.</param>
    /// <param name="build">Names this build's recipes: a clip made by another build is never read.</param>
    public ClipCache(string? root, string build)
    {
        if (root == null) return;
        try
        {
            _dir = Directory.CreateDirectory(Path.Combine(root, build)).FullName;
            _root = root;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a cache every start makes its sounds, as the first one did.
        }
    }

    /// <summary>The samples kept under this name, or null when there are none (or they are damaged).</summary>
    public float[]? TryRead(string name)
    {
        if (_dir == null) return null;
        try
        {
            using var file = new FileStream(PathOf(name), FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            if (SampleCount(file) is not int count) return null;
            var samples = new float[count];
            file.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
            return AllPlayable(samples) ? samples : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether a clip of the right length is kept under this name, read from its header alone: what it
    /// holds is checked when it is read.
    /// </summary>
    public bool Holds(string name)
    {
        if (_dir == null) return false;
        try
        {
            using var file = new FileStream(PathOf(name), FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            return SampleCount(file) is int;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Keeps the samples under this name, written whole or not at all; false when they could not be kept.</summary>
    public bool Write(string name, float[] samples)
    {
        if (_dir == null) return false;
        var path = PathOf(name);
        var temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            using (var file = File.Create(temp))
            {
                Span<byte> header = stackalloc byte[8];
                BitConverter.TryWriteBytes(header, Magic);
                BitConverter.TryWriteBytes(header[4..], samples.Length);
                file.Write(header);
                file.Write(MemoryMarshal.AsBytes(samples.AsSpan()));
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The cache only saves time; the sound is simply made again next start.
            try { File.Delete(temp); } catch (Exception f) when (f is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>Removes the clips of other builds, and their folders once empty.</summary>
    public void RemoveOtherBuilds()
    {
        if (_root == null || _dir == null) return;
        try
        {
            foreach (var folder in Directory.EnumerateDirectories(_root))
            {
                if (string.Equals(Path.GetFullPath(folder), _dir, StringComparison.Ordinal)) continue;
                foreach (var file in Directory.EnumerateFiles(folder))
                    if (file.EndsWith(Extension, StringComparison.Ordinal) || file.EndsWith(".tmp", StringComparison.Ordinal)) File.Delete(file);
                if (!Directory.EnumerateFileSystemEntries(folder).Any()) Directory.Delete(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tried again at the next start.
        }
    }

    /// <summary>The samples a file's header promises, if the header is the cache's and the file that long.</summary>
    private static int? SampleCount(FileStream file)
    {
        Span<byte> header = stackalloc byte[8];
        if (file.ReadAtLeast(header, 8, throwOnEndOfStream: false) != 8 || BitConverter.ToUInt32(header) != Magic) return null;
        int count = BitConverter.ToInt32(header[4..]);
        return count >= 0 && file.Length == 8 + (long)count * sizeof(float) ? count : null;
    }

    // A damaged file of the right length could still hold NaN or huge values, which would reach the
    // mixer as a blast or as silence for every voice it is summed with; such a clip is made again.
    private static bool AllPlayable(float[] samples)
    {
        foreach (var sample in samples)
            if (!float.IsFinite(sample) || Math.Abs(sample) > MaxPlayable) return false;
        return true;
    }

    private const float MaxPlayable = 4f;

    private string PathOf(string name) => Path.Combine(_dir!, name + Extension);
}
