using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Gloop.Engine.Diagnostics;

namespace Gloop.Desktop.Platform;

/// <summary>
/// ALSA prints its own complaints to the terminal ("cannot find card '0'", eight lines of them on a
/// machine without a sound card) when the sound library probes it. They go to the log instead: the
/// game already says in one line that it runs silent.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    private const int KeptBeforeLog = 64;

    private static readonly ConcurrentQueue<string> Early = new();
    private static DebugLog? _log;

    /// <summary>Takes over ALSA's messages; call before anything opens a sound device.</summary>
    public static void Capture()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        // The library stays loaded (never freed), so the sound library's own load finds this same copy and handler.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&OnMessage);
    }

    /// <summary>From now on messages go to the log, the ones caught so far first.</summary>
    public static void SendTo(DebugLog log)
    {
        _log = log;
        while (Early.TryDequeue(out var line)) log.Log(line);
    }

    // ALSA's handler is variadic; the fixed arguments come first in the same registers either way, and the
    // values for the format's placeholders are simply not read, so each placeholder is shown as a gap rather
    // than as a bare "%s" that reads like a fault of its own.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(byte* file, int line, byte* function, int error, byte* format)
    {
        var text = $"Sound system (ALSA): {Marshal.PtrToStringUTF8((nint)function)}: {Placeholder().Replace(Marshal.PtrToStringUTF8((nint)format) ?? "", "…")} (error {error})";
        if (_log is { } log) log.Log(text);
        else if (Early.Count < KeptBeforeLog) Early.Enqueue(text);
    }

    [GeneratedRegex(@"%[-+ #0]*[0-9*]*(\.[0-9*]+)?[hlLqjzt]*[diouxXeEfgGaAcsp]")]
    private static partial Regex Placeholder();
}
