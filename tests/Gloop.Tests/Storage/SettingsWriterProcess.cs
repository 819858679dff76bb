namespace Gloop.Tests.Storage;

/// <summary>
/// The Gloop.SettingsWriter child. It saves an ever larger "counter" through a settings store and
/// prints each value once the save has returned.
/// </summary>
public sealed class SettingsWriterProcess : IDisposable
{
    // These match what Gloop.SettingsWriter writes.
    public const string CounterKey = "counter";
    public const string PaddingKey = "padding";
    public const int PaddingLength = 64 * 1024;

    private readonly WriterProcess _process;
    private long _lastCommitted = -1;

    private SettingsWriterProcess(string settingsPath) =>
        _process = WriterProcess.Start("Gloop.SettingsWriter", settingsPath,
            line => Interlocked.Exchange(ref _lastCommitted, long.Parse(line, System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>The last value the child reported as saved, or -1 before the first.</summary>
    public long LastCommitted => Interlocked.Read(ref _lastCommitted);

    public string Errors => _process.Errors;

    public static SettingsWriterProcess Start(string settingsPath) => new(settingsPath);

    /// <returns>False if the child ended or stayed silent instead of saving.</returns>
    public bool WaitForFirstValue(TimeSpan timeout) => _process.WaitForFirstLine(timeout);

    public void KillAndDrain() => _process.KillAndDrain();

    public void Dispose() => _process.Dispose();
}
