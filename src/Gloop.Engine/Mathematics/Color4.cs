/*
 * Holds a colour as four floats and parses hex text by packing it into one 32-bit RRGGBBAA number,
 * then splitting off the bytes.
 */
using System.Globalization;

namespace Gloop.Engine.Mathematics;

/// <summary>A straight-alpha colour with float channels in 0..1.</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static readonly Color4 White = new(1f, 1f, 1f, 1f);

    public Color4 WithAlpha(float alpha) => new(R, G, B, alpha);

    public Color4 Multiply(Color4 other) => new(R * other.R, G * other.G, B * other.B, A * other.A);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParse(string text, out Color4 colour)
    {
        // A failed parse hands back opaque white.
        colour = White;
        if (string.IsNullOrEmpty(text) || text[0] != '#' || (text.Length != 7 && text.Length != 9))
            return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            return false;
        // Six digits gain a full alpha byte: "#FF8000" becomes 0xFF8000FF, giving 1, about 0.502,
        // 0 and 1.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        colour = new Color4(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
