namespace Gloop.Tests.Harness;

/// <summary>
/// The tests that count this thread's allocations run alone, after the parallel ones: while other tests
/// keep the JIT busy the runtime puts off moving this code to its optimised tier, and that work may then
/// land inside a measured run.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    public const string Name = "Allocation counts";
}

public static class ThreadAllocations
{
    private const int Runs = 3;

    /// <summary>
    /// The bytes this thread allocates doing <paramref name="work"/> once warm: the fewest of a few runs,
    /// each right after a full collection. Something that allocates every time shows in every run; so
    /// does anything that lives only until a collection (a trimmed pool, data the runtime holds weakly),
    /// which a run that met no collection would miss. A one-off of the runtime's own shows in one run only.
    /// </summary>
    public static long Steady(Action work)
    {
        work();
        long fewest = long.MaxValue;
        for (int run = 0; run < Runs && fewest > 0; run++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
