using System.Globalization;

namespace Gloop.Run;

/// <summary>The names screenshots are saved under: "Screenshot" and a number, ".png".</summary>
public static class ScreenshotNumbers
{
    private const string Prefix = "Screenshot", Suffix = ".png";

    public static string FileName(int number) => Prefix + number.ToString(CultureInfo.InvariantCulture) + Suffix;

    /// <summary>The number in a name this game would have made; a name with leading zeros or a sign is not one.</summary>
    public static bool TryParse(string fileName, out int number)
    {
        number = 0;
        if (!fileName.StartsWith(Prefix, StringComparison.Ordinal) || !fileName.EndsWith(Suffix, StringComparison.Ordinal)) return false;
        var digits = fileName.AsSpan(Prefix.Length, fileName.Length - Prefix.Length - Suffix.Length);
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out number)
            && digits.SequenceEqual(number.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The highest number among the names, 0 when none is a screenshot's.</summary>
    public static int Highest(IEnumerable<string> fileNames)
    {
        int highest = 0;
        foreach (var name in fileNames)
            if (TryParse(name, out var n) && n > highest) highest = n;
        return highest;
    }
}
