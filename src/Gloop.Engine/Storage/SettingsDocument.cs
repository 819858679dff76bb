using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Gloop.Engine.Storage;

/// <summary>
/// The settings as they live in memory and on disk: whole numbers and texts by key, each key holding
/// one value of one kind. The file is indented JSON with sorted keys so that hand edits and diffs
/// stay readable.
/// </summary>
internal sealed class SettingsDocument
{
    private const string IntsProperty = "ints";
    private const string TextsProperty = "texts";

    // Relaxed escaping keeps accented and non-Latin text readable in the file; the file is never
    // embedded in HTML, which is all the stricter default guards against.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly SortedDictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> _texts = new(StringComparer.Ordinal);

    /// <exception cref="FormatException">The bytes are not a settings file.</exception>
    public static SettingsDocument Parse(ReadOnlyMemory<byte> bytes)
    {
        var document = new SettingsDocument();
        using var json = ParseJson(SkipByteOrderMark(bytes));
        var root = json.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"expected a JSON object, found {Describe(root.ValueKind)}");
        }

        foreach (var (key, value) in Section(root, IntsProperty))
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
            {
                throw new FormatException($"\"{IntsProperty}\" entry \"{key}\" is not a whole number in range");
            }

            document._ints[key] = number;
        }

        foreach (var (key, value) in Section(root, TextsProperty))
        {
            if (value.ValueKind != JsonValueKind.String)
            {
                throw new FormatException($"\"{TextsProperty}\" entry \"{key}\" is not a text");
            }

            // A hand edit may list a key in both sections; one kind per key must still hold.
            document._texts[key] = value.GetString()!;
            document._ints.Remove(key);
        }

        return document;
    }

    public bool TryGetInt(string key, out int value) => _ints.TryGetValue(key, out value);

    public bool TryGetText(string key, out string value) => _texts.TryGetValue(key, out value!);

    public bool Contains(string key) => _ints.ContainsKey(key) || _texts.ContainsKey(key);

    /// <returns>Whether anything changed.</returns>
    public bool SetInt(string key, int value) => Put(_ints, key, value, _texts);

    /// <returns>Whether anything changed.</returns>
    public bool SetText(string key, string value) => Put(_texts, key, value, _ints);

    /// <returns>Whether the key was there.</returns>
    public bool Remove(string key) => _ints.Remove(key) | _texts.Remove(key);

    /// <summary>Makes <paramref name="key"/> here what it is in <paramref name="source"/>, absent included.</summary>
    public void CopyKey(SettingsDocument source, string key)
    {
        if (source._ints.TryGetValue(key, out var number)) SetInt(key, number);
        else if (source._texts.TryGetValue(key, out var text)) SetText(key, text);
        else Remove(key);
    }

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteStartObject(IntsProperty);
            foreach (var (key, value) in _ints)
            {
                writer.WriteNumber(key, value);
            }

            writer.WriteEndObject();
            writer.WriteStartObject(TextsProperty);
            foreach (var (key, value) in _texts)
            {
                writer.WriteString(key, value);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static bool Put<T, TOther>(
        SortedDictionary<string, T> section, string key, T value, SortedDictionary<string, TOther> otherKind)
    {
        var removedOtherKind = otherKind.Remove(key);
        if (section.TryGetValue(key, out var old) && EqualityComparer<T>.Default.Equals(old, value))
        {
            return removedOtherKind;
        }

        section[key] = value;
        return true;
    }

    private static JsonDocument ParseJson(ReadOnlyMemory<byte> bytes)
    {
        try
        {
            return JsonDocument.Parse(bytes, ReaderOptions);
        }
        catch (JsonException fault)
        {
            throw new FormatException($"not valid JSON: {fault.Message}", fault);
        }
    }

    /// <summary>A missing section is simply empty, so a hand-written <c>{}</c> is a valid file.</summary>
    private static IEnumerable<(string Key, JsonElement Value)> Section(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var section))
        {
            yield break;
        }

        if (section.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"\"{name}\" should be a JSON object, found {Describe(section.ValueKind)}");
        }

        foreach (var property in section.EnumerateObject())
        {
            yield return (property.Name, property.Value);
        }
    }

    /// <summary>Editors on Windows like to start UTF-8 files with a byte order mark.</summary>
    private static ReadOnlyMemory<byte> SkipByteOrderMark(ReadOnlyMemory<byte> bytes)
    {
        var mark = Encoding.UTF8.Preamble;
        return bytes.Span.StartsWith(mark) ? bytes[mark.Length..] : bytes;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        _ => "null",
    };
}
