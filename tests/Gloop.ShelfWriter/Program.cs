using Gloop.Engine.Diagnostics;
using Gloop.Shelf;

// Stand-in for a game killed while it keeps slimes (one of two side by side, maybe): adds slimes to the shelf, and once it is full takes
// the oldest off again, until it is killed. Each change is printed only after the store has finished
// it: "+id" for a slime kept, "-id" for one removed; "~id" is printed as a removal starts.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Gloop.ShelfWriter <data folder>");
    return 2;
}

var log = new DebugLog();
var store = ShelfStore.Open(args[0], log);

// A thumbnail this size (48 KB of noise, which does not compress) makes every save long enough that a
// kill often lands inside one.
var thumbnail = Gloop.Tests.Harness.TestPictures.Noise(128);
// Each slime is a second newer than the newest already kept, in this run or an earlier one: a run
// that began with the wall clock could make slimes older than an earlier run's, and then take off
// the very slime it had just kept, which the test would count as lost.
var clock = store.Slimes.Count > 0 && store.Slimes[0].Made > DateTimeOffset.Now ? store.Slimes[0].Made : DateTimeOffset.Now;
while (log.Lines.Count == 0)
{
    if (store.IsFull)
    {
        var oldest = store.Slimes[^1].Id;
        // Said first: a kill may land after the removal is on disk but before it is reported.
        Console.Out.WriteLine("~" + oldest);
        Console.Out.Flush();
        if (!store.Remove(oldest)) break;
        Console.Out.WriteLine("-" + oldest);
    }
    else
    {
        clock = clock.AddSeconds(1);
        var slime = new KeptSlime(KeptSlime.NewId(), 1 + Random.Shared.Next(4), 1 + Random.Shared.Next(5), 1 + Random.Shared.Next(6), [], clock);
        var kept = store.Keep(slime, thumbnail);
        // Another writer on the same shelf may have filled it meanwhile; the next round takes one off.
        if (kept == KeepResult.Full) continue;
        if (kept != KeepResult.Added) break;
        Console.Out.WriteLine("+" + slime.Id);
    }
    Console.Out.Flush();
}

Console.Error.WriteLine(string.Join(Environment.NewLine, log.Lines));
return 1;
