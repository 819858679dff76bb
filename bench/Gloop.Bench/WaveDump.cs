using Gloop.Audio;

namespace Gloop.Bench;

/// <summary>
/// Writes a clip, or the scripted stretch ("stretch"), to a 16-bit WAV file for listening and spectrograms:
/// `dotnet run -c Release --project bench/Gloop.Bench -- wav squelch1 out.wav`.
/// </summary>
public static class WaveDump
{
    public static void Write(string name, string path)
    {
        var samples = name == "stretch" ? StretchScript.Render() : SoundRecipes.Render(name);
        using var file = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        file.Write("RIFF"u8);
        file.Write(36 + bytes);
        file.Write("WAVEfmt "u8);
        file.Write(16);
        file.Write((short)1);
        file.Write((short)1);
        file.Write(SoundRecipes.SampleRate);
        file.Write(SoundRecipes.SampleRate * 2);
        file.Write((short)2);
        file.Write((short)16);
        file.Write("data"u8);
        file.Write(bytes);
        foreach (float s in samples) file.Write((short)(Math.Clamp(s, -1f, 1f) * short.MaxValue));
    }
}
