using System.Text;

namespace Gloop.Tests.Window;

/// <summary>
/// Follows a log file that another process appends to, from where it ended when the follower was made:
/// each read takes what was added since the last one, and only whole lines count, so a line caught
/// halfway is read complete the next time. A file moved aside and begun anew is followed from its start.
/// </summary>
public sealed class LogFollower
{
    private readonly string _path;
    private readonly List<string> _lines = new();
    private readonly StringBuilder _partial = new();
    // Keeps a character whose bytes are split between two reads.
    private readonly Decoder _decoder = Encoding.UTF8.GetDecoder();
    private long _read;

    public LogFollower(string path)
    {
        _path = path;
        _read = File.Exists(path) ? new FileInfo(path).Length : 0;
    }

    /// <summary>Every whole line so far.</summary>
    public IReadOnlyList<string> Lines()
    {
        lock (_lines)
        {
            ReadNew();
            return _lines.ToArray();
        }
    }

    private void ReadNew()
    {
        if (!File.Exists(_path)) return;
        using var stream = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length < _read) _read = 0;
        if (stream.Length == _read) return;
        stream.Seek(_read, SeekOrigin.Begin);
        var bytes = new byte[stream.Length - _read];
        int got = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        _read += got;
        var chars = new char[_decoder.GetCharCount(bytes, 0, got)];
        _decoder.GetChars(bytes, 0, got, chars, 0);
        _partial.Append(chars);
        var text = _partial.ToString();
        int end = text.LastIndexOf('\n');
        if (end < 0) return;
        foreach (var line in text[..end].Split('\n')) _lines.Add(line.TrimEnd('\r'));
        _partial.Clear().Append(text[(end + 1)..]);
    }
}
