using Gloop.Engine.Core;
using Gloop.Engine.Tweening;
using Gloop.Engine.UI;

using Gloop.Run;

namespace Gloop.Screens;

/// <summary>The loading screen: its bar fills over five seconds, then the scene left in <see cref="SceneName"/> opens.</summary>
public sealed class Loading : Behaviour
{
    public const float FillSeconds = 5f;

    /// <summary>The screen to open when the bar is full; written by every change of screen.</summary>
    public string? SceneName => PlayState.Of(Runtime).LoadingTarget;

    public Image progressFill = null!;

    public override void Start()
    {
        SceneFlow.ForcePortrait(Runtime);
        progressFill.FillAmount = 0f;
        Runtime.Tweens.Fill(progressFill, 1f, FillSeconds).OnComplete(OpenTarget);
    }

    private void OpenTarget()
    {
        var target = SceneName;
        if (target is null || !Runtime.SceneExists(target))
        {
            // No control produces such a name; rather than hang on a full bar, fall back to the menu.
            Runtime.Services.Log.Log($"Loading: there is no scene named '{target}'; opening {SceneNames.MainMenu} instead");
            target = SceneNames.MainMenu;
        }
        Runtime.LoadScene(target);
    }
}
