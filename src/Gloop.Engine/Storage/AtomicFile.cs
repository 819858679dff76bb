using System.Security.Cryptography;
using System.Text;

namespace Gloop.Engine.Storage;

/// <summary>
/// Replaces a file so that a reader, or the next run after a crash or power cut, sees either the old
/// complete contents or the new complete contents, never a mix.
/// </summary>
public static class AtomicFile
{
    private static readonly Encoding Utf8WithoutMark = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes <paramref name="contents"/> as UTF-8, as <see cref="WriteAllBytes"/> does.</summary>
    public static void WriteAllText(string path, string contents) => WriteAllBytes(path, Utf8WithoutMark.GetBytes(contents));

    /// <summary>
    /// Writes <paramref name="contents"/> to a new file beside <paramref name="path"/>, forces it to disk
    /// and renames it over the target, creating the folder first if needed. A temp file left by a
    /// process killed mid-write carries a name of its own and is never read back.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> contents)
    {
        var target = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(target)
            ?? throw new ArgumentException($"{path} names a root folder, not a file.", nameof(path));
        Directory.CreateDirectory(folder);

        var temp = TempPathFor(folder, target);
        try
        {
            // CreateNew, so two writers can never share, and truncate, one temp file.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        // The rename lives in the folder's own entries; until those reach the disk a power cut can
        // still bring back the old file.
        FolderSync.Flush(folder);
    }

    private static string TempPathFor(string folder, string target)
    {
        var unique = Convert.ToHexString(RandomNumberGenerator.GetBytes(6));
        return Path.Combine(folder, $".{Path.GetFileName(target)}.{unique}.tmp");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception fault) when (fault is IOException or UnauthorizedAccessException)
        {
            // The original fault is the one worth reporting; a stray temp file is harmless.
        }
    }
}
