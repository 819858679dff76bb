namespace Gloop.Audio.Synthesis;

/// <summary>
/// How loud a clip sounds, in loudness units relative to full scale: the signal is weighted the way ears
/// weigh frequencies (lows count less, the presence band a little more), its power measured over 400 ms
/// blocks, and blocks of near silence left out, so a long quiet tail does not make a clip seem quiet.
/// Peaks say little about loudness: a click and a hum with the same peak are worlds apart.
/// </summary>
public static class Loudness
{
    private const double BlockSeconds = 0.4;
    private const double HopSeconds = 0.1;
    private const double AbsoluteGate = -70;
    private const double RelativeGate = -10;

    /// <summary>Integrated loudness of mono samples at <see cref="SoundRecipes.SampleRate"/>; a clip shorter than a block is one block.</summary>
    public static double Integrated(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return double.NegativeInfinity;
        int block = Math.Min(samples.Length, ClipBuffer.Samples(BlockSeconds));
        int hop = Math.Max(1, Math.Min(block, ClipBuffer.Samples(HopSeconds)));
        var hops = WeightedPowerSums(samples, hop);
        var powers = new List<double>();
        if (block % hop == 0)
        {
            // Blocks start a hop apart and are whole hops long, so each is the sum of the hops it spans.
            int spans = block / hop;
            for (int first = 0; first * hop + block <= samples.Length; first++)
            {
                double sum = 0;
                for (int h = first; h < first + spans; h++) sum += hops[h];
                powers.Add(sum / block);
            }
        }
        else
        {
            // Only a clip shorter than a block: the block is the whole clip.
            double sum = 0;
            foreach (double h in hops) sum += h;
            powers.Add(sum / block);
        }
        double aboveAbsolute = MeanPower(powers, PowerOf(AbsoluteGate));
        if (aboveAbsolute == 0) return double.NegativeInfinity;
        return LoudnessOf(MeanPower(powers, aboveAbsolute * Math.Pow(10, RelativeGate / 10)));
    }

    private static double MeanPower(List<double> powers, double threshold)
    {
        double sum = 0;
        int count = 0;
        foreach (double p in powers)
        {
            if (p <= threshold) continue;
            sum += p;
            count++;
        }
        return count == 0 ? 0 : sum / count;
    }

    private static double LoudnessOf(double power) => -0.691 + 10 * Math.Log10(power);

    private static double PowerOf(double loudness) => Math.Pow(10, (loudness + 0.691) / 10);

    /// <summary>
    /// The weighted signal's energy hop by hop (the last hop may be short): a high shelf of about +4 dB
    /// above 1.7 kHz, then a high-pass at 38 Hz. Summed as it is filtered, so no copy of the clip is made.
    /// </summary>
    private static List<double> WeightedPowerSums(ReadOnlySpan<float> samples, int hop)
    {
        double fs = SoundRecipes.SampleRate;
        double k = Math.Tan(Math.PI * 1681.974450955533 / fs), q = 0.7071752369554196;
        double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        k = Math.Tan(Math.PI * 38.13547087602444 / fs);
        q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        var highPass = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        var sums = new List<double>(samples.Length / hop + 1);
        for (int start = 0; start < samples.Length; start += hop)
        {
            double sum = 0;
            int end = Math.Min(samples.Length, start + hop);
            for (int i = start; i < end; i++)
            {
                double weighted = highPass.Process(shelf.Process(samples[i]));
                sum += weighted * weighted;
            }
            sums.Add(sum);
        }
        return sums;
    }

    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1, _x2, _y1, _y2;

        public double Process(double x)
        {
            double y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
