using System.Globalization;
using System.Xml;

namespace Gloop.Engine.Scenes;

/// <summary>
/// Reads a drawing's size and, on the way, the whole file: a drawing broken halfway down (a cut-off
/// copy, a stray edit) is found when the scene that shows it is built at start, not at its first draw.
/// </summary>
internal static class SvgDocument
{
    /// <exception cref="FormatException">The file is not well-formed XML or has no size; the message names it.</exception>
    public static (float Width, float Height) ReadSize(string file, string artPath)
    {
        try
        {
            using var reader = XmlReader.Create(file, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            (float, float)? size = null;
            bool first = true;
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element || !first) continue;
                first = false;
                if (reader.LocalName == "svg") size = RootSize(reader);
            }
            return size ?? throw new FormatException($"art file '{artPath}' has no svg width and height");
        }
        catch (XmlException e)
        {
            throw new FormatException($"art file '{artPath}' is broken: {e.Message}");
        }
    }

    private static (float, float)? RootSize(XmlReader reader)
    {
        if (TryLength(reader.GetAttribute("width"), out var w) && TryLength(reader.GetAttribute("height"), out var h)) return (w, h);
        var box = reader.GetAttribute("viewBox")?.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
        if (box is { Length: 4 } && TryLength(box[2], out w) && TryLength(box[3], out h)) return (w, h);
        return null;
    }

    private static bool TryLength(string? text, out float value)
    {
        value = 0;
        if (text == null) return false;
        text = text.Trim();
        if (text.EndsWith("px", StringComparison.Ordinal)) text = text[..^2];
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value > 0;
    }
}
