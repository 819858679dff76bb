namespace Gloop.Host.Screenshots;

/// <summary>zlib's checksum, with the combination of two parts' sums, so bands compressed apart share one stream.</summary>
public static class Adler32
{
    public const uint Start = 1;
    private const uint Modulus = 65521;
    // The most bytes summed before the sums can overflow 32 bits.
    private const int Run = 5552;

    public static uint Update(uint adler, ReadOnlySpan<byte> data)
    {
        uint a = adler & 0xFFFF, b = adler >> 16;
        while (data.Length > 0)
        {
            int n = Math.Min(Run, data.Length);
            foreach (byte x in data[..n])
            {
                a += x;
                b += a;
            }
            a %= Modulus;
            b %= Modulus;
            data = data[n..];
        }
        return b << 16 | a;
    }

    /// <summary>The sum of the first part followed by a second of <paramref name="secondLength"/> bytes.</summary>
    public static uint Combine(uint first, uint second, long secondLength)
    {
        ulong length = (ulong)(secondLength % Modulus);
        ulong a1 = first & 0xFFFF, b1 = first >> 16, a2 = second & 0xFFFF, b2 = second >> 16;
        ulong a = (a1 + a2 + Modulus - 1) % Modulus;
        ulong b = (length * a1 % Modulus + b1 + b2 + Modulus - length) % Modulus;
        return (uint)(b << 16 | a);
    }
}
