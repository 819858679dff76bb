using SkiaSharp;

namespace Gloop.Host.Typesetting;

/// <summary>
/// How a text sits in its box: broken into lines at spaces to the box's width (and at every line
/// break), each line 1.2 font sizes tall. The window draws by it and the tests measure by it, so a
/// text that fits in a test fits on screen.
/// </summary>
public static class TextLayout
{
    public const float LineSpacing = 1.2f;

    public static List<string> Lines(string content, SKFont font, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in content.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && font.MeasureText(candidate) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>The width of the widest line and the height of all lines, laid out to the box's width.</summary>
    public static (float Width, float Height) Measure(string content, SKFont font, float width)
    {
        var lines = Lines(content, font, width);
        return (lines.Max(l => font.MeasureText(l)), lines.Count * font.Size * LineSpacing);
    }
}
