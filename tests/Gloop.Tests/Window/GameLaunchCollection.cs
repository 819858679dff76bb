namespace Gloop.Tests.Window;

/// <summary>
/// Tests that start the game many times over, each for a moment and each from a fresh copy of the
/// whole build. They run alone after the others: side by side their copying and starting would starve
/// the window tests that record sound of the machine they share.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameLaunchCollection
{
    public const string Name = "Game launches";
}
