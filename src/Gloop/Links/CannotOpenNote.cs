using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Tweening;
using Gloop.Engine.UI;
using Gloop.Gate;
using static Gloop.Engine.UI.UiBuilder;
using Gloop.Run;

namespace Gloop.Links;

/// <summary>
/// The picture shown when a page could not be opened (no browser, or it failed): a sad globe with its
/// plug pulled, over the current screen until a tap or Esc puts it away.
/// </summary>
public sealed class CannotOpenNote : Behaviour
{
    public const string RootName = "CannotOpen";

    private static readonly Color4 Soft = new(0.29f, 0.145f, 0.27f, 0.8f);

    /// <summary>Above the overlay it may be shown over (the grown-ups' corner), under a demo video.</summary>
    private const int SortingOrder = GateOverlay.SortingOrder + 50;

    private SceneObject? _over;

    /// <summary>
    /// Shows the note once the opening has failed; nothing when it worked. <paramref name="over"/> is an
    /// overlay the grown-up is using, which the note goes over and hands the screen back to.
    /// </summary>
    public static void Unless(Runtime runtime, Task<bool> opening, SceneObject? over = null) => opening.ContinueWith(
        done =>
        {
            if (!(done.IsCompletedSuccessfully && done.Result)) runtime.Executor.Post(() => Show(runtime, over));
        },
        TaskContinuationOptions.ExecuteSynchronously);

    /// <summary>Shows the note; while another overlay than <paramref name="over"/> holds the screen it waits for it, frame by frame.</summary>
    public static void Show(Runtime runtime, SceneObject? over = null)
    {
        if (runtime.Modal != null && runtime.Modal != over)
        {
            runtime.Executor.Post(() => Show(runtime, over));
            return;
        }
        var root = new SceneObject(RootName);
        root.AddComponent(new Canvas { SortingOrder = SortingOrder });
        var note = new CannotOpenNote { _over = runtime.Modal };
        root.AddComponent(note);

        // One control over the whole screen with the picture inside it: a tap anywhere puts it away.
        var dismiss = Element(root, "Dismiss", 0, 0, 720, 1080, null);
        Bind(dismiss, note, nameof(Dismiss)).BackKey = true;
        Element(dismiss, "Dim", 0, 0, 720, 1080, null).AddComponent(new Image { Color = GateOverlay.Dim });
        var card = Element(dismiss, "Card", 0, 20, 465, 570, "common/panel.svg");
        var globe = Element(card, "Globe", 0, 60, 300, 280, "links/sad_globe.svg");
        Words(Element(card, "Message", 0, -135, 380, 90, null), "cannotOpen.message", 30);
        Words(Element(card, "Hint", 0, -205, 380, 40, null), "cannotOpen.hint", 24, bold: false).Color = Soft;

        runtime.Add(root);
        runtime.Modal = root;
        runtime.Services.Log.Log("Showing that the page could not be opened");
        card.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        runtime.Tweens.Scale(card, 1f, 0.25f).SetEase(Ease.OutBack);
        globe.LocalRotation = -6f;
        runtime.Tweens.LocalRotateZ(globe, 6f, 1.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    public void Dismiss()
    {
        PlayState.Of(Runtime).Sound?.Play_BtnClick();
        Release();
        Runtime.Destroy(SceneObject);
    }

    private void Release()
    {
        if (Runtime.Modal == SceneObject) Runtime.Modal = _over is { IsDestroyed: false } ? _over : null;
    }

    public override void OnDestroy() => Release();
}
