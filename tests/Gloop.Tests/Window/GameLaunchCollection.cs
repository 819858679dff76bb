namespace Gloop.Tests.Window;

/// <summary>
/// Tests that start the game many times over, each for a moment: from fresh copies of the build, or to
/// kill it mid-write. They run alone after the others: side by side their copying, starting and
/// killing would starve the window tests that record sound of the machine they share.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameLaunchCollection
{
    public const string Name = "Game launches";
}
