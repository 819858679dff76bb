/*
 * Lays out the game's texts in each language and reports those that outgrow their box or run over
 * a picture. The tests load a scene or open an overlay, then pass its root to Check, for size at
 * many window widths, or to Overlaps, for collisions at the canvas's own scale. Both walk the tree
 * recursively and add to a list of faults, which is asserted empty only at the end so that one run
 * shows them all. Overlaps relies on Card and PicturesOn to decide which pictures count as beside
 * a text.
 */
using System.Numerics;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Core;
using Gloop.Engine.UI;
using Gloop.Corner;
using Gloop.Gate;
using Gloop.Host.Typesetting;
using Gloop.Links;
using Gloop.Run;
using Gloop.Shelf;
using Gloop.Tests.Ads;
using Gloop.Tests.Harness;
using SkiaSharp;

namespace Gloop.Tests.Texts;

/// <summary>
/// Every text of every screen and overlay, in every language, laid out as the window lays it out and
/// measured with the fonts the game ships, must sit inside its box at every window size.
/// </summary>
public class TextFitTests
{
    // Windows from 288 to 1440 pixels wide, every 24: the box is rounded to whole pixels and glyph
    // advances are not exactly proportional, so a text near its box's edge may fit at one size and
    // wrap at another.
    private static readonly float[] WindowScales = Enumerable.Range(0, 49).Select(i => (288f + 24f * i) / 720f).ToArray();

    /// <summary>
    /// Loaded on first use and then shared by all the tests; only the SKFont objects made from
    /// these faces are disposed after each measurement.
    /// </summary>
    private static readonly Lazy<(SKTypeface Regular, SKTypeface Bold)> Faces = new(() => (
        SKTypeface.FromFile(Path.Combine(GameHarness.AssetsDir, "fonts", "ComicNeue-Regular.otf")),
        SKTypeface.FromFile(Path.Combine(GameHarness.AssetsDir, "fonts", "ComicNeue-Bold.otf"))));

    public static IEnumerable<object[]> Languages() => GameHarness.ReadWording().Languages.Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_screen_s_texts_fit_their_boxes(string language)
    {
        var faults = new List<string>();
        // The shelf scene is added by name, and Distinct keeps it from being checked twice if the
        // list already holds it.
        foreach (var scene in SceneNames.All.Append("Slime_Shelf").Distinct())
        {
            // A new game for each scene, with privacy not accepted so that the panel's texts are
            // on show too.
            using var game = new GameHarness(privacyAccepted: false);
            Assert.True(game.Wording.Choose(language));
            game.Runtime.LoadSceneNow(scene);
            Check(game.Runtime.SceneRoot, faults);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_overlays_texts_fit_with_the_longest_number_words_and_keep_off_their_pictures(string language)
    {
        var faults = new List<string>();
        using var game = AdsKit.Menu();
        Assert.True(game.Wording.Choose(language));

        var gate = GrownUpsGate.Ask(game.Runtime, () => { })!;
        // One frame passes after an overlay is opened or closed, so the tree is up to date before
        // it is measured or the next overlay opens.
        game.Step();
        // The question shows random digits as words, so the worst case is built by hand: the
        // widest digit word in this language, repeated for the full length of the code.
        var widest = Enumerable.Range(0, 10).Select(d => game.Wording[GateCode.DigitKey(d)]).MaxBy(w => Width(w, bold: true, 34f))!;
        game.Get<Text>("GrownUpsGate/Panel/Question").Content = string.Join(", ", Enumerable.Repeat(widest, GateCode.Length));
        Check(gate.SceneObject, faults);
        Overlaps(gate.SceneObject, faults);
        gate.Close();
        game.Step();

        CannotOpenNote.Show(game.Runtime);
        game.Step();
        Check(game.Find(CannotOpenNote.RootName), faults);
        Overlaps(game.Find(CannotOpenNote.RootName), faults);
        game.Click(CannotOpenNote.RootName + "/Dismiss");

        var corner = GrownUpsCorner.Open(game.Runtime);
        game.Step();
        Check(corner.SceneObject, faults);
        Overlaps(corner.SceneObject, faults);
        var fullScreen = game.Get<Text>("GrownUpsCorner/Panel/FullScreen/Label");
        // This label has a second wording, which may be longer, so it is swapped in and checked
        // again.
        fullScreen.Key = "corner.fullScreenOn";
        Check(fullScreen.SceneObject, faults);
        corner.Close();
        game.Step();

        // The video can be shown only once it has loaded, and its overlay exists only after that.
        game.WaitForPrimaryVideo();
        game.Play.Ads!.ShowPrimaryRewardedVideoAd();
        game.Step();
        Check(game.Find(AdsKit.DemoVideo), faults);
        Overlaps(game.Find(AdsKit.DemoVideo), faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_shelf_s_confirmation_fits_for_any_number_of_slimes(string language)
    {
        var faults = new List<string>();
        using var game = new GameHarness();
        Assert.True(game.Wording.Choose(language));
        game.Runtime.LoadSceneNow("Slime_Shelf");
        var message = game.Get<Text>("Canvas/ConfirmBar/Message");
        // The counts cover the different plural forms (1, 2, 5, 12, 22) as well as wide numbers up
        // to a full shelf.
        foreach (var count in new[] { 1, 2, 5, 12, 22, 188, ShelfStore.Capacity })
        {
            message.Content = game.Wording.Count("shelf.confirm", count);
            Check(message.SceneObject, faults);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void No_text_runs_over_a_picture_beside_it(string language)
    {
        var faults = new List<string>();
        foreach (var scene in SceneNames.All.Append("Slime_Shelf").Distinct())
        {
            using var game = new GameHarness(privacyAccepted: false);
            Assert.True(game.Wording.Choose(language));
            game.Runtime.LoadSceneNow(scene);
            Overlaps(game.Runtime.SceneRoot, faults);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // The ink of each shown text, as laid out, against the pictures on the same card or canvas (their
    // boxes, turned as they are): a picture under the text in the tree is what it is written on, one on
    // another card lies behind that card.
    private static void Overlaps(SceneObject node, List<string> faults)
    {
        // A hidden node ends the walk for its whole subtree, since nothing below it is drawn.
        if (!node.ActiveSelf) return;
        if (node.GetComponent<Text>() is { } text && node.GetComponent<RectTransform>() is { } rect && text.Content.Length > 0)
        {
            var scale = node.LossyScale;
            using var font = new SKFont(text.Bold ? Faces.Value.Bold : Faces.Value.Regular, text.FontSize * MathF.Abs(scale.Y));
            var (used, tall) = TextLayout.Measure(text.Content, font, rect.Size.X * MathF.Abs(scale.X));
            var centre = rect.CanvasBounds.Center;
            // The measured size is laid round the middle of the box: a text using 100 by 40 round
            // (0, 0) covers -50 to 50 across and -20 to 20 up. A picture may therefore reach into
            // the empty edge of a box without a fault.
            var ink = new Bounds2(centre - new Vector2(used, tall) / 2f, centre + new Vector2(used, tall) / 2f);
            var box = rect.CanvasBounds;
            // The comparisons are strict, so ink that only touches a picture's edge passes.
            foreach (var (picture, area) in PicturesOn(Card(node), node))
                // A picture round the whole box is a backdrop the text is written on.
                if (!(area.Contains(box.Min) && area.Contains(box.Max)) && ink.Min.X < area.Max.X && area.Min.X < ink.Max.X && ink.Min.Y < area.Max.Y && area.Min.Y < ink.Max.Y)
                    faults.Add($"{node.PathName}: \"{text.Content}\" runs over {picture.PathName}");
        }
        foreach (var child in node.Children) Overlaps(child, faults);
    }

    /// <summary>
    /// Climbs from the text to its nearest ancestor with a sprite, the card it is written on. If
    /// there is none, the result is the highest ancestor below the root, or the node itself when it
    /// sits directly under the root.
    /// </summary>
    private static SceneObject Card(SceneObject node)
    {
        var card = node;
        for (var p = node.Parent; p?.Parent != null; p = p.Parent)
        {
            card = p;
            if (p.GetComponent<Image>() is { Sprite: not null }) return p;
        }
        return card;
    }

    /// <summary>
    /// Yields the shown pictures below the card, at any depth, with their bounds. The text and its
    /// own children are skipped, and an ancestor of the text is searched but not yielded, as the
    /// text is written on it.
    /// </summary>
    private static IEnumerable<(SceneObject, Bounds2)> PicturesOn(SceneObject card, SceneObject text)
    {
        foreach (var child in card.Children)
        {
            if (!child.ActiveSelf || child == text) continue;
            if (child.GetComponent<Image>() is { Sprite: not null } && child.GetComponent<RectTransform>() is { } rect && !IsAbove(child, text))
                yield return (child, rect.CanvasBounds);
            if (!IsAbove(child, text) || child.GetComponent<Image>() is not { Sprite: not null })
                foreach (var inner in PicturesOn(child, text)) yield return inner;
        }
    }

    /// <summary>
    /// Starts at the parent, so a node does not count as above itself.
    /// </summary>
    private static bool IsAbove(SceneObject ancestor, SceneObject node)
    {
        for (var p = node.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// The width on a single line, without wrapping, at the given font size; used to rank the digit
    /// words.
    /// </summary>
    private static float Width(string text, bool bold, float size)
    {
        using var font = new SKFont(bold ? Faces.Value.Bold : Faces.Value.Regular, size);
        return font.MeasureText(text);
    }

    /// <summary>
    /// Unlike Overlaps, this does not stop at inactive nodes, so texts on panels that are hidden at
    /// the start are measured as well.
    /// </summary>
    private static void Check(SceneObject node, List<string> faults)
    {
        if (node.GetComponent<Text>() is { } text && node.GetComponent<RectTransform>() is { } rect && text.Content.Length > 0)
        {
            var scale = node.LossyScale;
            // The scales run from 288/720 = 0.4 to 1440/720 = 2. At 0.4, a box 201 wide at scale 1
            // becomes 80.4 and is rounded up to 81 pixels, while a font size of 34 becomes 13.6
            // unrounded.
            foreach (var window in WindowScales)
            {
                // As the window draws it: the box in whole pixels, the font at the box's vertical scale.
                float width = MathF.Ceiling(MathF.Abs(rect.Size.X * scale.X * window));
                float height = MathF.Ceiling(MathF.Abs(rect.Size.Y * scale.Y * window));
                using var font = new SKFont(text.Bold ? Faces.Value.Bold : Faces.Value.Regular, text.FontSize * MathF.Abs(scale.Y) * window);
                var (used, tall) = TextLayout.Measure(text.Content, font, width);
                // A text that fills its box exactly still fits. After the first failing size the
                // loop stops, so each text gives at most one fault, for the narrowest window that
                // breaks it.
                if (used > width || tall > height)
                {
                    faults.Add($"{node.PathName} at {window}x: \"{text.Content}\" needs {used:0}x{tall:0}, its box is {width:0}x{height:0}");
                    break;
                }
            }
        }
        foreach (var child in node.Children) Check(child, faults);
    }
}
