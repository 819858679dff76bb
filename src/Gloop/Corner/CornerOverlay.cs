/*
 * Puts together a canvas, a dimmed backdrop and a card, and binds their controls by method name to
 * the one GrownUpsCorner on the root. Build keeps hold of the images and texts whose look changes
 * later and hands them to that component through Prepare, which fills in the current state. Level
 * lays out a sound row and is used for effects and for music. GrownUpsCorner.Open calls Build and
 * then makes the returned corner's object the modal one.
 */
using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Tweening;
using Gloop.Engine.UI;
using Gloop.Gate;
using static Gloop.Engine.UI.UiBuilder;

namespace Gloop.Corner;

/// <summary>
/// Builds the grown-ups' corner over the current screen: a card with the languages, the two sound
/// levels, full screen, the two folders, quitting and a few words about the game.
/// </summary>
internal static class CornerOverlay
{
    public const string RootName = "GrownUpsCorner";

    /// <summary>
    /// Chips are 250 by 56, so columns at -132 and 132 leave a gap of 14 between them, and rows 60
    /// apart leave 4.
    /// </summary>
    private const float ChipColumn = 132f, FirstChipRow = 305f, ChipRow = 60f;

    public static GrownUpsCorner Build(Runtime runtime)
    {
        var root = new SceneObject(RootName);
        root.AddComponent(new Canvas { SortingOrder = GateOverlay.SortingOrder });
        var corner = new GrownUpsCorner();
        root.AddComponent(corner);

        var backdrop = Element(root, "Backdrop", 0, 0, 720, 1080, null);
        Element(backdrop, "Dim", 0, 0, 720, 1080, null).AddComponent(new Image { Color = GateOverlay.Dim });
        Bind(backdrop, corner, nameof(GrownUpsCorner.Close));

        var panel = Element(root, "Panel", 0, 0, 640, 960, "common/panel.svg");
        // The card itself catches taps, so one that misses its controls does not fall through to
        // the backdrop, which closes the corner.
        panel.GetComponent<Image>()!.RaycastTarget = true;
        Words(Element(panel, "Title", -20, 410, 460, 60, null), "corner.title", 40);
        Bind(Element(panel, "Close", 226, 402, 100, 64, "gate/key_cancel.svg"), corner, nameof(GrownUpsCorner.Close)).BackKey = true;

        Words(Element(panel, "LanguageLabel", 0, 352, 540, 34, null), "corner.language", 24, bold: false);
        var languages = runtime.Services.Wording.Languages;
        var chips = new List<(string, Image)>();
        for (int i = 0; i < languages.Count; i++)
        {
            // Even indices go left and odd ones right, and the whole-number i / 2 gives the row: i
            // = 3 lands at x 132, y 305 - 60 = 245. A fifth row, from the ninth language on, would
            // run into the effects label at y 75.
            var chip = Element(panel, "Language " + languages[i], (i % 2 == 0 ? -1 : 1) * ChipColumn, FirstChipRow - i / 2 * ChipRow, 250, 56, "corner/chip.svg");
            // Clear of the tick the chosen chip shows at its right.
            Label(Element(chip, "Name", -16, 2, 180, 40, null), runtime.Services.Wording.In(languages[i], "language.name"), 22);
            Bind(chip, corner, nameof(GrownUpsCorner.Choose), languages[i]);
            chips.Add((languages[i], chip.GetComponent<Image>()!));
        }

        var effects = Level(panel, corner, "Effects", 75, "corner.effects", nameof(GrownUpsCorner.EffectsDown), nameof(GrownUpsCorner.EffectsUp));
        var music = Level(panel, corner, "Music", -25, "corner.music", nameof(GrownUpsCorner.MusicDown), nameof(GrownUpsCorner.MusicUp));

        var fullScreen = Element(panel, "FullScreen", 0, -145, 520, 72, "corner/action.svg");
        // The off wording only holds the place until Prepare sets the key from the platform's real
        // state.
        var fullScreenLabel = Words(Element(fullScreen, "Label", 0, 3, 480, 44, null), "corner.fullScreenOff", 26);
        Bind(fullScreen, corner, nameof(GrownUpsCorner.FullScreen));

        var screenshots = Element(panel, "Screenshots", -ChipColumn, -222, 250, 64, "corner/chip.svg");
        Words(Element(screenshots, "Label", 0, 3, 214, 48, null), "corner.screenshots", 20);
        Bind(screenshots, corner, nameof(GrownUpsCorner.OpenScreenshots));
        var slimes = Element(panel, "Slimes", ChipColumn, -222, 250, 64, "corner/chip.svg");
        Words(Element(slimes, "Label", 0, 3, 214, 48, null), "corner.slimes", 20);
        Bind(slimes, corner, nameof(GrownUpsCorner.OpenSlimes));

        var quit = Element(panel, "Quit", 0, -294, 520, 72, "corner/action.svg");
        Words(Element(quit, "Label", 0, 3, 480, 44, null), "corner.quit", 26);
        Bind(quit, corner, nameof(GrownUpsCorner.Quit));

        // Starts empty because its wording needs the version number put in, which Prepare does.
        var about = Label(Element(panel, "About", 0, -378, 540, 104, null), "", 17, bold: false);

        // The root joins the runtime before Prepare, since Prepare reads wording, sound levels and
        // platform through the corner's own Runtime.
        runtime.Add(root);
        corner.Prepare(chips, effects, music, fullScreenLabel, about);
        // Only the card grows in, from 0.85 and briefly past full size with OutBack; the backdrop
        // covers the screen at once.
        panel.LocalScale = new Vector3(0.85f, 0.85f, 1f);
        runtime.Tweens.Scale(panel, 1f, 0.22f).SetEase(Ease.OutBack);
        return corner;
    }

    /// <summary>A level's name over a row of minus, its groove filled as far as the level goes, and plus.</summary>
    private static Image Level(SceneObject panel, GrownUpsCorner corner, string name, float y, string key, string down, string up)
    {
        // The given y is the label's middle and the controls hang about 46 below it, so effects at
        // 75 has its buttons at 29.
        Words(Element(panel, name + "Label", 0, y, 540, 34, null), key, 24, bold: false);
        Label(Bind(Element(panel, name + "Down", -215, y - 46, 90, 72, "corner/step.svg"), corner, down).SceneObject, "−", 44);
        Label(Bind(Element(panel, name + "Up", 215, y - 46, 90, 72, "corner/step.svg"), corner, up).SceneObject, "+", 44);
        Element(panel, name + "Bar", 0, y - 48, 300, 40, "corner/bar.svg");
        var fill = Element(panel, name + "Fill", 0, y - 47, 276, 18, "corner/bar_fill.svg").GetComponent<Image>()!;
        // Filling sideways lets the corner show a level by setting FillAmount to level / Steps,
        // which is why this image is returned.
        fill.FillMethod = FillMethod.Horizontal;
        return fill;
    }
}
