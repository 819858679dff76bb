using System.Reflection;
using Gloop.Engine.Scenes;

namespace Gloop;

/// <summary>Where the game's behaviours live, for the scene files that name them.</summary>
public static class GameAssembly
{
    public static Assembly Assembly => typeof(GameAssembly).Assembly;

    public static ComponentTypes ComponentTypes() => new(Assembly);

    /// <summary>The scene the app opens with: it holds the managers that live for the whole run.</summary>
    public const string StartScene = Run.SceneNames.MainMenu;
}
