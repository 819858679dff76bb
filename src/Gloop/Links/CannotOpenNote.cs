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

    /// <summary>Shows the note; while another overlay holds the screen it waits for it, frame by frame.</summary>
    public static void Show(Runtime runtime)
    {
        if (runtime.Modal != null)
        {
            runtime.Executor.Post(() => Show(runtime));
            return;
        }
        var root = new SceneObject(RootName);
        root.AddComponent(new Canvas { SortingOrder = GateOverlay.SortingOrder });
        var note = new CannotOpenNote();
        root.AddComponent(note);

        // One control over the whole screen with the picture inside it: a tap anywhere puts it away.
        var dismiss = Element(root, "Dismiss", 0, 0, 720, 1080, null);
        Bind(dismiss, note, nameof(Dismiss)).BackKey = true;
        Element(dismiss, "Dim", 0, 0, 720, 1080, null).AddComponent(new Image { Color = GateOverlay.Dim });
        var card = Element(dismiss, "Card", 0, 20, 465, 570, "common/panel.svg");
        var globe = Element(card, "Globe", 0, 60, 300, 280, "links/sad_globe.svg");
        Label(Element(card, "Message", 0, -125, 380, 90, null), "This page could not be opened.", 30);
        Label(Element(card, "Hint", 0, -205, 380, 40, null), "Tap to go back", 24, bold: false).Color = Soft;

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
        if (Runtime.Modal == SceneObject) Runtime.Modal = null;
    }

    public override void OnDestroy() => Release();
}
