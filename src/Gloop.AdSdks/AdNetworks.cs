using Gloop.Engine.Core;

namespace Gloop.AdSdks;

/// <summary>
/// The two simulated networks of one runtime and what they share: the queue that delivers their
/// reports and the player of their videos. The host makes one per runtime, with the behaviour it was
/// asked for, and hands it to the game's ad manager; like an SDK that lives as long as its app, it
/// outlives the manager's object, so a manager that comes and goes never initialises one twice.
/// </summary>
public sealed class AdNetworks
{
    public AdNetworks(Runtime runtime, AdSimulation settings)
    {
        Runtime = runtime;
        Settings = settings;
        Reports = new AdReportQueue(runtime);
        Videos = new DemoVideoPlayer(runtime);
        Primary = new PrimaryAdNetwork(this);
        Secondary = new SecondaryAdNetwork(this);
    }

    public Runtime Runtime { get; }

    /// <summary>Fill rate, latency and failures; read at each operation, so a change counts from the next one.</summary>
    public AdSimulation Settings { get; }

    /// <summary>What plays over the videos of both networks while they show, asked as each opens.</summary>
    public Func<VideoSoundtrack?>? VideoSoundtrack
    {
        get => Videos.Soundtrack;
        set => Videos.Soundtrack = value;
    }

    public PrimaryAdNetwork Primary { get; }
    public SecondaryAdNetwork Secondary { get; }
    internal AdReportQueue Reports { get; }
    internal DemoVideoPlayer Videos { get; }
}
