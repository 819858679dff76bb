namespace Gloop.Engine.Storage;

/// <summary>
/// Rasters kept on disk between runs as raw premultiplied RGBA behind a small header, because reading
/// them back costs far less than waking the vector library. Bounded: each start trims the folder to its
/// size cap, dropping the files least recently used first; a file read is marked as used.
/// Raw rather than compressed: inflating a screenful costs more than reading it, and it is read on the
/// way to the first frame. A release also ships the first screen's rasters, compressed, for the common
/// window sizes: read once from there and kept raw in the cache, they spare a first start the vector
/// library altogether.
/// </summary>
public sealed class RasterCache
{
    public const long DefaultCapBytes = 64L * 1024 * 1024;
    private const uint Magic = 0x474C5031; // "GLP1"
    private const string Extension = ".rgba";
    public const string ShippedExtension = ".rgba.gz";
    private readonly string? _dir;
    private readonly string? _shipped;

    /// <param name="shipped">A read-only folder of gzipped rasters made when the release was built, if any.</param>
    public RasterCache(string? dir, string? shipped = null)
    {
        _dir = dir;
        _shipped = shipped != null && Directory.Exists(shipped) ? shipped : null;
        if (_dir == null) return;
        try { Directory.CreateDirectory(_dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _dir = null; }
    }

    /// <summary>The pixels stored under this key, or null when there are none of that size.</summary>
    public byte[]? TryRead(string key, int width, int height)
    {
        if (_dir == null) return TryReadShipped(key, width, height);
        var path = PathOf(key);
        if (!File.Exists(path) && TryReadShipped(key, width, height) is { } shipped)
        {
            Write(key, width, height, shipped);
            return shipped;
        }
        try
        {
            byte[] pixels;
            using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan))
            {
                Span<byte> header = stackalloc byte[12];
                if (file.Length != 12 + (long)width * height * 4 || file.Read(header) != 12 || BitConverter.ToUInt32(header) != Magic
                    || BitConverter.ToInt32(header[4..]) != width || BitConverter.ToInt32(header[8..]) != height)
                    return null;
                pixels = new byte[width * height * 4];
                file.ReadExactly(pixels);
            }
            // Used now: the trim at the next start keeps it over files not drawn for longer.
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
            return pixels;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Write(string key, int width, int height, byte[] pixels)
    {
        if (_dir == null) return;
        var path = PathOf(key);
        try
        {
            var temp = path + "." + Environment.ProcessId + ".tmp";
            using (var file = File.Create(temp))
            {
                Span<byte> header = stackalloc byte[12];
                BitConverter.TryWriteBytes(header, Magic);
                BitConverter.TryWriteBytes(header[4..], width);
                BitConverter.TryWriteBytes(header[8..], height);
                file.Write(header);
                file.Write(pixels);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The cache only saves time; without it the art is simply drawn again next start.
        }
    }

    /// <summary>
    /// Deletes the least recently used files until the folder holds at most <paramref name="capBytes"/>,
    /// and leftovers of writes that never finished. Only files this cache writes are ever removed.
    /// </summary>
    public void Trim(long capBytes = DefaultCapBytes)
    {
        if (_dir == null) return;
        try
        {
            var files = new DirectoryInfo(_dir).GetFiles("*" + Extension + "*");
            long total = 0;
            var kept = new List<FileInfo>();
            foreach (var file in files)
            {
                if (file.Name.EndsWith(".tmp", StringComparison.Ordinal))
                {
                    if (file.LastWriteTimeUtc < DateTime.UtcNow.AddHours(-1)) TryDelete(file);
                    continue;
                }
                if (!file.Name.EndsWith(Extension, StringComparison.Ordinal)) continue;
                kept.Add(file);
                total += file.Length;
            }
            if (total <= capBytes) return;
            kept.Sort((a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
            foreach (var file in kept)
            {
                if (total <= capBytes) break;
                long length = file.Length;
                if (TryDelete(file)) total -= length;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder is trimmed another time.
        }
    }

    private byte[]? TryReadShipped(string key, int width, int height)
    {
        if (_shipped == null) return null;
        try
        {
            using var file = new FileStream(Path.Combine(_shipped, key + ShippedExtension), FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            using var inflated = new System.IO.Compression.GZipStream(file, System.IO.Compression.CompressionMode.Decompress);
            Span<byte> header = stackalloc byte[12];
            inflated.ReadExactly(header);
            if (BitConverter.ToUInt32(header) != Magic || BitConverter.ToInt32(header[4..]) != width || BitConverter.ToInt32(header[8..]) != height)
                return null;
            var pixels = new byte[width * height * 4];
            inflated.ReadExactly(pixels);
            return pixels;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    private static bool TryDelete(FileInfo file)
    {
        try
        {
            file.Delete();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private string PathOf(string key) => Path.Combine(_dir!, key + Extension);
}
