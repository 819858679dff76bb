/*
 * Turns a tween's linear progress into eased progress, and turns ease names into enum values.
 * Evaluate is a pure function: it settles the two ends first, then picks one formula by ease.
 * TryParse searches name tables built once from the enum, so a new enum member becomes parseable
 * by itself but still needs its own case in Evaluate.
 */
using System.Runtime.CompilerServices;

namespace Gloop.Engine.Tweening;

/// <summary>Maps linear progress 0..1 to eased progress; 0 and 1 map exactly onto themselves.</summary>
public static class Easing
{
    public const Ease Default = Ease.OutQuad;

    // The overshoot of the back eases: about a tenth past the end.
    private const float Back = 1.70158f;
    /// <summary>
    /// Each half of InOutBack is scaled to half height, so it needs a larger constant to dip about
    /// as far as InBack does.
    /// </summary>
    private const float BackInOut = Back * 1.525f;
    private const float HalfPi = MathF.PI / 2f;

    /// <summary>
    /// These three initialisers run in textual order and each feeds the next, so keep them in
    /// sequence. TryParse relies on their shared indexes.
    /// </summary>
    private static readonly Ease[] All = Enum.GetValues<Ease>();
    private static readonly string[] EnumNames = Array.ConvertAll(All, e => e.ToString());
    private static readonly string[] KebabNames = Array.ConvertAll(EnumNames, ToKebabCase);

    /// <summary>Eased progress for linear progress t, clamped to 0..1 first so a tween always lands.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Evaluate(Ease ease, float t)
    {
        // Returning here keeps float rounding in the formulas away from the exact ends.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return (1f - MathF.Cos(t * MathF.PI)) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Square(2f - 2f * t) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            // Goes below zero early on: t = 0.5 gives 0.25 * (1.35079 - 1.70158), about -0.088.
            case Ease.InBack: return t * t * ((Back + 1f) * t - Back);
            case Ease.OutBack: return 1f + Square(t - 1f) * ((Back + 1f) * (t - 1f) + Back);
            case Ease.InOutBack:
                if (t < 0.5f)
                {
                    float u = 2f * t;
                    return u * u * ((BackInOut + 1f) * u - BackInOut) / 2f;
                }
                else
                {
                    // Here u runs from -1 to 0, mirroring the first half: t = 0.75 gives u = -0.5
                    // and about 1.1.
                    float u = 2f * t - 2f;
                    return (u * u * ((BackInOut + 1f) * u + BackInOut) + 2f) / 2f;
                }
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    /// <summary>Reads an ease as scene files write it ("out-back") or by its enum name ("OutBack"), ignoring case.</summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        for (int i = 0; i < All.Length; i++)
        {
            if (string.Equals(name, KebabNames[i], StringComparison.OrdinalIgnoreCase)
                || string.Equals(name, EnumNames[i], StringComparison.OrdinalIgnoreCase))
            {
                ease = All[i];
                return true;
            }
        }
        // A null or unknown name still yields a usable ease; only the result tells the caller.
        ease = Default;
        return false;
    }

    private static float Square(float x) => x * x;
    private static float Cube(float x) => x * x * x;

    private static string ToKebabCase(string pascal)
    {
        var text = new System.Text.StringBuilder(pascal.Length + 4);
        foreach (char c in pascal)
        {
            // The length check prevents a leading dash: "OutBack" becomes "out-back".
            if (char.IsUpper(c) && text.Length > 0) text.Append('-');
            text.Append(char.ToLowerInvariant(c));
        }
        return text.ToString();
    }
}
