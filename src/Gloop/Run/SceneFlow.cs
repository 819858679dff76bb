using Gloop.Engine.Core;
using Gloop.Engine.Rendering;

namespace Gloop.Run;

/// <summary>Every change of screen goes through the loading screen, which then opens the target.</summary>
public static class SceneFlow
{
    /// <summary>The screens' aspect ratio: portrait 2:3, whatever the window's shape.</summary>
    public const float PortraitAspect = 0.6666667f;

    public static void GoTo(Runtime runtime, string sceneName)
    {
        PlayState.Of(runtime).LoadingTarget = sceneName;
        runtime.LoadScene(SceneNames.Loading);
    }

    /// <summary>Plays the button click, then goes to the scene.</summary>
    public static void ClickAndGoTo(Runtime runtime, string sceneName)
    {
        PlayState.Of(runtime).Sound?.Play_BtnClick();
        GoTo(runtime, sceneName);
    }

    public static void ForcePortrait(Runtime runtime)
    {
        if (runtime.MainCamera is { } camera) camera.Aspect = PortraitAspect;
    }
}
