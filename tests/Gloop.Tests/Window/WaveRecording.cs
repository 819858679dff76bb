namespace Gloop.Tests.Window;

/// <summary>Reads what OpenAL's wave writer recorded (16-bit or float PCM).</summary>
public static class WaveRecording
{
    /// <summary>Mono-mixed samples of the file.</summary>
    public static float[] Read(string path) => Read(path, out _);

    /// <summary>Mono-mixed samples of the file, and how many of them make a second.</summary>
    public static float[] Read(string path, out int sampleRate)
    {
        sampleRate = 44100;
        var bytes = File.ReadAllBytes(path);
        int channels = 1, bits = 16, format = 1, pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BitConverter.ToInt32(bytes, pos + 4);
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(bytes, pos + 8);
                channels = BitConverter.ToUInt16(bytes, pos + 10);
                sampleRate = BitConverter.ToInt32(bytes, pos + 12);
                bits = BitConverter.ToUInt16(bytes, pos + 22);
                if (format == 0xFFFE) format = BitConverter.ToUInt16(bytes, pos + 32);
            }
            else if (id == "data")
            {
                // A writer stopped early leaves the size unset; read to the end then.
                int length = size <= 0 || pos + 8 + size > bytes.Length ? bytes.Length - pos - 8 : size;
                return Decode(bytes.AsSpan(pos + 8, length), channels, bits, format == 3);
            }
            pos += 8 + Math.Max(0, size) + (size & 1);
        }
        return Array.Empty<float>();
    }

    /// <summary>How many sample frames the writer has put in the file so far: where "now" is in a recording still being made.</summary>
    public static long FramesSoFar(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int pos = 12, frame = 4;
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BitConverter.ToInt32(bytes, pos + 4);
            if (id == "fmt ") frame = BitConverter.ToUInt16(bytes, pos + 20);
            else if (id == "data") return (bytes.Length - pos - 8) / frame;
            pos += 8 + Math.Max(0, size) + (size & 1);
        }
        return 0;
    }

    private static float[] Decode(ReadOnlySpan<byte> data, int channels, int bits, bool isFloat)
    {
        int step = bits / 8 * channels, frames = data.Length / step;
        var mono = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++)
            {
                var at = data.Slice(f * step + c * bits / 8);
                sum += isFloat ? BitConverter.ToSingle(at) : bits == 16 ? BitConverter.ToInt16(at) / 32768f : (at[0] - 128) / 128f;
            }
            mono[f] = sum / channels;
        }
        return mono;
    }

    /// <summary>True when some sound starts after at least this long a stretch of near silence.</summary>
    public static bool HasSoundAfterSilence(string path, double silentSeconds, int sampleRate = 44100)
    {
        var samples = Read(path);
        int block = sampleRate / 100, quiet = 0, needed = (int)(silentSeconds * 100);
        for (int start = 0; start + block <= samples.Length; start += block)
        {
            double energy = 0;
            for (int i = start; i < start + block; i++) energy += samples[i] * samples[i];
            double rms = Math.Sqrt(energy / block);
            if (rms < 0.002) quiet++;
            else
            {
                if (quiet >= needed && rms > 0.01) return true;
                quiet = 0;
            }
        }
        return false;
    }
}
