using System.Runtime.CompilerServices;
using Gloop.Engine.Core;

namespace Gloop.Engine.Ads;

/// <summary>
/// The two simulated networks of one runtime and what they share: the queue that delivers their
/// reports and the player of their videos. A network lives as long as its runtime, like an SDK that
/// lives as long as its app, so a game object that comes and goes never initialises one twice.
/// </summary>
internal sealed class SimulatedAds
{
    private static readonly ConditionalWeakTable<Runtime, SimulatedAds> ByRuntime = new();

    private SimulatedAds(Runtime runtime)
    {
        Runtime = runtime;
        Reports = new AdReportQueue(runtime);
        Videos = new DemoVideoPlayer(runtime);
        Primary = new PrimaryAdNetwork(this);
        Secondary = new SecondaryAdNetwork(this);
    }

    public static SimulatedAds Of(Runtime runtime) => ByRuntime.GetValue(runtime, static r => new SimulatedAds(r));

    public Runtime Runtime { get; }
    public AdReportQueue Reports { get; }
    public DemoVideoPlayer Videos { get; }
    public PrimaryAdNetwork Primary { get; }
    public SecondaryAdNetwork Secondary { get; }
    public AdSimulation Settings => Runtime.Services.Ads;
}
