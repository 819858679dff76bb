using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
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
        var text = $"Sound system (ALSA): {Marshal.PtrToStringUTF8((nint)function)}: {WithGaps(Marshal.PtrToStringUTF8((nint)format) ?? "")} (error {error})";
        if (_log is { } log) log.Log(text);
        else if (Early.Count < KeptBeforeLog) Early.Enqueue(text);
    }

    /// <summary>
    /// The format with each printf placeholder (flags, width, precision, length, conversion) shown as a
    /// gap. Scanned by hand: a regular expression here loaded the whole regular-expression library, most
    /// of a megabyte, into every run on a machine without a sound card.
    /// </summary>
    internal static string WithGaps(string format)
    {
        if (!format.Contains('%')) return format;
        var text = new StringBuilder(format.Length);
        int i = 0;
        while (i < format.Length)
        {
            int end = format[i] == '%' ? PlaceholderEnd(format, i + 1) : -1;
            if (end < 0) text.Append(format[i++]);
            else
            {
                text.Append('…');
                i = end;
            }
        }
        return text.ToString();
    }

    /// <summary>Where the placeholder whose '%' is just before <paramref name="at"/> ends, or -1 when it is not one.</summary>
    private static int PlaceholderEnd(string format, int at)
    {
        at = Skip(format, at, "-+ #0");
        at = Skip(format, at, "0123456789*");
        if (at < format.Length && format[at] == '.')
        {
            int digits = Skip(format, at + 1, "0123456789*");
            if (digits > at + 1) at = digits;
        }
        at = Skip(format, at, "hlLqjzt");
        return at < format.Length && "diouxXeEfgGaAcsp".Contains(format[at]) ? at + 1 : -1;
    }

    private static int Skip(string format, int at, string allowed)
    {
        while (at < format.Length && allowed.Contains(format[at])) at++;
        return at;
    }
}
