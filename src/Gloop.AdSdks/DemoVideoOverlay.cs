/*
 * Assembles the scene objects of a demo video and hands back the DemoVideo component that runs
 * them. Build creates the pieces first, gives the countdown text and progress image to the
 * component, binds the controls to its methods, and only then adds the tree to the runtime and
 * starts the looping tweens. The caller must still call Begin on the result, since that supplies
 * the player and watcher its Update reports to.
 */
using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Tweening;
using Gloop.Engine.UI;
using static Gloop.Engine.UI.UiBuilder;

namespace Gloop.AdSdks;

/// <summary>
/// Builds the full-screen overlay of a demo video under the persistent root, above every canvas of the
/// game: clearly marked as a demo, a small bouncing animation, a countdown with a progress bar and a
/// close control (which Esc also presses).
/// </summary>
internal static class DemoVideoOverlay
{
    public const string RootName = "DemoVideo";
    public const int SortingOrder = 1000;

    private static readonly Color4 Cream = new(1f, 0.957f, 0.91f);

    public static DemoVideo Build(Runtime runtime)
    {
        var root = new SceneObject(RootName);
        root.AddComponent(new Canvas { SortingOrder = SortingOrder });

        Element(root, "Backdrop", 0, 0, 720, 1080, "ads/backdrop.svg").GetComponent<Image>()!.RaycastTarget = true;
        var title = Element(root, "Title", 0, 445, 420, 100, "ads/title_pill.svg");
        Words(title, "video.title", 50);
        var close = Element(root, "Close", 292, 470, 96, 96, "ads/btn_close.svg");

        var screen = Element(root, "Screen", 0, 95, 640, 520, "ads/screen.svg");
        var shadow = Element(screen, "Shadow", 0, -178, 190, 34, "ads/hero_shadow.svg");
        var hero = Element(screen, "Hero", 0, -70, 240, 210, "ads/hero.svg");
        var twinkles = new[]
        {
            Element(screen, "Twinkle1", -215, 150, 74, 74, "ads/twinkle.svg"),
            Element(screen, "Twinkle2", 205, 118, 58, 58, "ads/twinkle.svg"),
            Element(screen, "Twinkle3", 175, -120, 44, 44, "ads/twinkle.svg"),
        };

        var tagline = Element(root, "Tagline", 0, -218, 660, 60, null);
        Words(tagline, "video.tagline", 31).Color = Cream;
        Element(root, "BarFrame", 0, -290, 520, 44, "ads/bar_frame.svg");
        // Shares the frame's centre and is 24 units narrower, leaving a 12-unit rim at each end.
        // DemoVideo drives FillAmount from 0 to 1 as the video plays.
        var fill = Element(root, "BarFill", 0, -290, 496, 22, "ads/bar_fill.svg").GetComponent<Image>()!;
        fill.FillMethod = FillMethod.Horizontal;
        var badge = Element(root, "Countdown", 0, -400, 150, 150, "ads/countdown.svg");
        var countdown = new Text { FontSize = 72 };
        badge.AddComponent(countdown);

        var video = new DemoVideo { Countdown = countdown, Progress = fill };
        root.AddComponent(video);
        // Close works from the first frame, whereas ClickThrough does nothing until the opening
        // has passed.
        Bind(close, video, nameof(DemoVideo.Close)).BackKey = true;
        Bind(screen, video, nameof(DemoVideo.ClickThrough));

        runtime.Add(root, runtime.PersistentRoot);
        Animate(runtime.Tweens, hero, shadow, twinkles);
        return video;
    }

    private static void Animate(TweenManager tweens, SceneObject hero, SceneObject shadow, SceneObject[] twinkles)
    {
        // One duration for all three tweens keeps them in step: as the hero rises from -70 to 0,
        // the shadow shrinks to 0.6 of its size, 190 units wide becoming 114.
        const float Hop = 0.42f;
        tweens.LocalMoveY(hero, hero.LocalPosition.Y + 70f, Hop).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
        tweens.Scale(hero, new Vector3(0.94f, 1.07f, 1f), Hop).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
        tweens.Scale(shadow, new Vector3(0.6f, 0.6f, 1f), Hop).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
        for (int i = 0; i < twinkles.Length; i++)
        {
            // Neighbours turn in opposite directions and at different paces, 2.4, 2.9 and 3.4
            // seconds a turn, so they don't move in unison. A full turn ends at the angle it
            // began.
            tweens.LocalRotateZ(twinkles[i], i % 2 == 0 ? 360f : -360f, 2.4f + i * 0.5f).SetEase(Ease.Linear).SetLoops(-1);
            tweens.Scale(twinkles[i], 0.7f, 0.5f + i * 0.15f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }
}
