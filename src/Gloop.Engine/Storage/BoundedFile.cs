namespace Gloop.Engine.Storage;

/// <summary>Reads a small file whole, refusing one so large that it cannot be what the game wrote.</summary>
public static class BoundedFile
{
    /// <exception cref="FileTooLargeException">The file is larger than <paramref name="maxBytes"/>.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length > maxBytes) throw new FileTooLargeException($"it is {stream.Length} bytes, more than the {maxBytes} it could be");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}

/// <summary>A file far larger than any the game writes: damaged, or not the game's.</summary>
public sealed class FileTooLargeException(string message) : FormatException(message);
