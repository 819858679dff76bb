namespace Gloop.Tests.Window;

/// <summary>
/// Window tests that run alone, after all the others: those that start the game many times over (from
/// fresh copies of the build, or to kill it mid-write), whose copying, starting and picture-taking
/// would starve the games beside them, and the long play-through that checks every moment of its
/// recorded sound, which a machine starved by other tests would break up.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunAloneCollection
{
    public const string Name = "Window tests that run alone";
}
