using System.Runtime.InteropServices;
using Gloop.Engine.Audio.Mixing;

namespace Gloop.Desktop.Audio;

/// <summary>
/// OpenAL Soft takes its period size and count from its configuration only (it takes the rate from the
/// context's attributes, but no longer an update rate), and its default of three 20 ms periods alone is
/// longer than a touch may take to be heard. Before the library first starts, this points it at a
/// small configuration of the game's own asking for short periods; whatever configuration the player or
/// a tester named is appended after it, so every setting of theirs, these included, still wins.
/// The file is removed when the sound closes.
/// </summary>
internal sealed partial class OpenAlSoftTuning : IDisposable
{
    private const string Variable = "ALSOFT_CONF";

    private readonly string? _file;

    private OpenAlSoftTuning(string? file) => _file = file;

    public static OpenAlSoftTuning Ask(int periodFrames, int periods, Action<string> log)
    {
        string own = $"[general]\nfrequency = {AudioMixer.SampleRate}\nperiod_size = {periodFrames}\nperiods = {periods}\n";
        string? theirs = Environment.GetEnvironmentVariable(Variable);
        try
        {
            string combined = own + (theirs != null && File.Exists(theirs) ? "\n" + File.ReadAllText(theirs) : "");
            // A file of a fresh, unguessable name, made anew, so nothing already lying in the temporary folder is written through.
            string file = Path.GetTempFileName();
            File.WriteAllText(file, combined);
            Set(file);
            return new OpenAlSoftTuning(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            log("Sound keeps OpenAL's own periods (" + e.Message + ")");
            return new OpenAlSoftTuning(null);
        }
    }

    /// <summary>
    /// The library reads the process's own environment, which on Unix is not the copy .NET keeps. On
    /// Windows .NET writes the process's environment itself, and the library's C runtime takes its copy of
    /// it when the library loads, which is at the first OpenAL call, after this (checked under Wine: the
    /// device comes up at 344 updates a second with it, 50 without).
    /// </summary>
    private static void Set(string file)
    {
        Environment.SetEnvironmentVariable(Variable, file);
        if (!OperatingSystem.IsWindows()) SetNative(Variable, file, 1);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNative(string name, string value, int overwrite);

    public void Dispose()
    {
        if (_file == null) return;
        try
        {
            File.Delete(_file);
        }
        catch (IOException)
        {
        }
    }
}
