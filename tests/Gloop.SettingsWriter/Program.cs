using Gloop.Engine.Diagnostics;
using Gloop.Engine.Storage;

// Stand-in for a game killed mid-save: writes ever larger values of "counter" (or the key given)
// through a settings store until it is killed, printing each value only after the store has
// committed it to disk.
if (args.Length is not (1 or 2))
{
    Console.Error.WriteLine("usage: Gloop.SettingsWriter <settings file> [key]");
    return 2;
}

var key = args.Length == 2 ? args[1] : "counter";

var log = new DebugLog();
var store = new SettingsStore(args[0], log);

// Padding makes every save long enough that a kill often lands inside one.
store.SetString("padding", new string('~', 64 * 1024));
for (var value = store.GetInt(key) + 1; log.Lines.Count == 0; value++)
{
    store.SetInt(key, value);
    if (log.Lines.Count == 0)
    {
        Console.Out.WriteLine(value);
        Console.Out.Flush();
    }
}

// Any log line means the store hit a fault; the test reports it rather than a missing value.
Console.Error.WriteLine(string.Join(Environment.NewLine, log.Lines));
return 1;
