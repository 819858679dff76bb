using Gloop.Tests.Window;

namespace Gloop.Tests.Architecture;

/// <summary>
/// Inside each project, namespaces use each other one way only, so each folder can be read, changed and
/// tested standing on the ones below it.
/// </summary>
public class NamespaceCycleTests
{
    public static TheoryData<string> Projects => new()
    {
        typeof(Gloop.AdSdks.AdNetworks).Assembly.Location,
        typeof(Gloop.Engine.Core.Runtime).Assembly.Location,
        typeof(Gloop.GameAssembly).Assembly.Location,
        typeof(Gloop.Host.Launch.CommandLine).Assembly.Location,
        DesktopProcess.Executable,
    };

    [Theory]
    [MemberData(nameof(Projects))]
    public void No_namespace_uses_one_that_uses_it_back(string assembly)
    {
        var cycles = NamespaceGraph.Of(assembly).Cycles();
        Assert.True(cycles.Count == 0, Path.GetFileName(assembly) + ":\n" + string.Join("\n", cycles));
    }

    [Fact]
    public void A_cycle_is_found_and_named()
    {
        var cycles = NamespaceGraph.Of(typeof(NamespaceCycleTests).Assembly.Location).Cycles();
        Assert.True(cycles.Any(c => c.Contains("CycleFixture.Eggs -> Gloop.Tests.Architecture.CycleFixture.Hens (Egg uses Hen)", StringComparison.Ordinal)
                                     && c.Contains("CycleFixture.Hens -> Gloop.Tests.Architecture.CycleFixture.Eggs (Hen uses Egg)", StringComparison.Ordinal)), string.Join("\n", cycles));
    }
}
