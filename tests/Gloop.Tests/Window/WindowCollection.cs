namespace Gloop.Tests.Window;

/// <summary>
/// The tests that start the real game. They run one at a time and after the headless tests, so no
/// other test competes with a live window for the machine while it is timed against its scenes.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
