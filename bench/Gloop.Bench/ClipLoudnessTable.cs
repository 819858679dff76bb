/*
 * Renders every named sound recipe, measures it and prints one Markdown table row per clip. Print
 * gathers all rows first, because the median of the effects must be known before any row's offset
 * from it can be written. Spectrum cuts a clip into half-overlapping windows and passes each
 * through Fft, which transforms the reused bins array in place.
 */
using System.Numerics;
using Gloop.Audio;
using Gloop.Audio.Synthesis;

namespace Gloop.Bench;

/// <summary>
/// Prints every clip's loudness, peak and texture (`dotnet run -c Release --project bench/Gloop.Bench -- loudness`):
/// how far each sits from the median effect, how noise-like its spectrum is (flatness: near 0 for a bare
/// tone, towards 1 for noise) and how much of its energy lies above 2 kHz, where wet crackle lives.
/// </summary>
public static class ClipLoudnessTable
{
    private const int Window = 2048;

    public static void Print()
    {
        var rows = SoundRecipes.Names.Select(name =>
        {
            var samples = SoundRecipes.Render(name);
            var (flatness, bright) = Spectrum(samples);
            return (Name: name, Role: SoundRecipes.RoleOf(name), Lufs: Loudness.Integrated(samples),
                Peak: samples.Max(s => Math.Abs(s)), Flatness: flatness, Bright: bright);
        }).ToList();
        var effects = rows.Where(r => r.Role == SoundRole.Effect).Select(r => r.Lufs).Order().ToList();
        // An even count averages the two middle values, so four effects use indexes 1 and 2. The
        // list needs at least one effect, as an empty one would be indexed at -1.
        double median = effects.Count % 2 == 1 ? effects[effects.Count / 2] : (effects[effects.Count / 2 - 1] + effects[effects.Count / 2]) / 2;
        Console.WriteLine($"| clip | role | loudness (LUFS) | from median effect (LU) | peak (dBFS) | flatness | energy above 2 kHz |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var r in rows)
            Console.WriteLine($"| {r.Name} | {r.Role} | {r.Lufs:0.0} | {r.Lufs - median:+0.0;-0.0;0.0} | {20 * Math.Log10(r.Peak):0.0} | {r.Flatness:0.000} | {r.Bright:0%} |");
    }

    /// <summary>Mean spectral flatness over the windows that carry sound, and the share of energy above 2 kHz.</summary>
    private static (double Flatness, double Bright) Spectrum(float[] samples)
    {
        double flatnessSum = 0, total = 0, above = 0;
        int windows = 0;
        var bins = new Complex[Window];
        // Only full windows are read: a clip shorter than 2048 samples has none and ends as (0,
        // 0).
        for (int start = 0; start + Window <= samples.Length; start += Window / 2)
        {
            double energy = 0;
            for (int i = 0; i < Window; i++)
            {
                double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Window);
                bins[i] = samples[start + i] * hann;
                energy += samples[start + i] * samples[start + i];
            }
            // The mean square is taken before the Hann weighting. Below 1e-6, about -60 dBFS, the
            // window counts towards neither figure.
            if (energy / Window < 1e-6) continue;
            Fft(bins);
            double logSum = 0, linearSum = 0;
            int lowest = (int)(50.0 * Window / SoundRecipes.SampleRate), highest = (int)(16000.0 * Window / SoundRecipes.SampleRate);
            for (int k = lowest; k < highest; k++)
            {
                // The tiny floor keeps the logarithm finite for an empty bin and the flatness
                // division away from zero.
                double power = bins[k].Magnitude * bins[k].Magnitude + 1e-20;
                logSum += Math.Log(power);
                linearSum += power;
                total += power;
                if (k * (double)SoundRecipes.SampleRate / Window > 2000) above += power;
            }
            int count = highest - lowest;
            // Geometric mean over arithmetic mean: equal powers give 1, while powers of 1 and 100
            // give 10 / 50.5, about 0.2.
            flatnessSum += Math.Exp(logSum / count) / (linearSum / count);
            windows++;
        }
        return windows == 0 ? (0, 0) : (flatnessSum / windows, above / total);
    }

    private static void Fft(Complex[] data)
    {
        int n = data.Length;
        // Puts the data in bit-reversed order, which the in-place passes below rely on; the length
        // must be a power of two. For n = 8, j runs 4, 2, 6, 1, 5, 3, 7, and the i < j test swaps
        // each pair only once.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (data[i], data[j]) = (data[j], data[i]);
        }
        // Each pass joins two neighbouring transforms of half the length into one, from pairs up
        // to n.
        for (int length = 2; length <= n; length <<= 1)
        {
            var step = Complex.FromPolarCoordinates(1, -2 * Math.PI / length);
            for (int i = 0; i < n; i += length)
            {
                var w = Complex.One;
                for (int k = 0; k < length / 2; k++)
                {
                    var even = data[i + k];
                    var odd = data[i + k + length / 2] * w;
                    data[i + k] = even + odd;
                    data[i + k + length / 2] = even - odd;
                    w *= step;
                }
            }
        }
    }
}
