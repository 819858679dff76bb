using Gloop.Engine.Languages;

namespace Gloop.Gate;

/// <summary>
/// The numbers the grown-ups' gate asks for, written out in words: reading them is what a young child
/// cannot do, and typing them is what a grown-up does in a couple of seconds.
/// </summary>
public sealed class GateCode
{
    public const int Length = 4;

    private static readonly string[] Names = { "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine" };

    private readonly int[] _digits;

    public GateCode(params int[] digits)
    {
        if (digits.Length != Length || digits.Any(d => d is < 0 or > 9))
            throw new ArgumentException($"a gate code is {Length} digits from 0 to 9", nameof(digits));
        _digits = digits;
    }

    public static GateCode Draw(Random random)
    {
        var digits = new int[Length];
        for (int i = 0; i < Length; i++) digits[i] = random.Next(10);
        return new GateCode(digits);
    }

    public IReadOnlyList<int> Digits => _digits;

    /// <summary>The code in English words, for example "seven, two, nine, four", as the log writes it whatever the language.</summary>
    public string Words => string.Join(", ", _digits.Select(d => Names[d]));

    /// <summary>The code as the gate shows it, in the chosen language's number words.</summary>
    public string WordsIn(Wording wording) => string.Join(", ", _digits.Select(d => wording[DigitKey(d)]));

    public static string DigitKey(int digit) => "gate.digit" + digit.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
