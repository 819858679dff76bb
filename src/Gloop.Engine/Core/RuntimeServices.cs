using Gloop.Engine.Audio;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Storage;
using Gloop.Engine.Languages;

namespace Gloop.Engine.Core;

/// <summary>What a runtime is given by its host: the window's services, or fakes in tests.</summary>
public sealed record RuntimeServices(
    DebugLog Log,
    SettingsStore Settings,
    IPlatform Platform,
    IAudioBackend Audio,
    ISceneSource Scenes)
{
    /// <summary>The folder the player's own things are kept in; none when a run keeps nothing.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The texts the game shows, in the chosen language.</summary>
    public Wording Wording { get; init; } = Wording.None;
}
