using System.Numerics;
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

    private static readonly Lazy<(SKTypeface Regular, SKTypeface Bold)> Faces = new(() => (
        SKTypeface.FromFile(Path.Combine(GameHarness.AssetsDir, "fonts", "ComicNeue-Regular.otf")),
        SKTypeface.FromFile(Path.Combine(GameHarness.AssetsDir, "fonts", "ComicNeue-Bold.otf"))));

    public static IEnumerable<object[]> Languages() => GameHarness.ReadWording().Languages.Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_screen_s_texts_fit_their_boxes(string language)
    {
        var faults = new List<string>();
        foreach (var scene in SceneNames.All.Append("Slime_Shelf").Distinct())
        {
            using var game = new GameHarness(privacyAccepted: false);
            Assert.True(game.Wording.Choose(language));
            game.Runtime.LoadSceneNow(scene);
            Check(game.Runtime.SceneRoot, faults);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_overlays_texts_fit_with_the_longest_number_words(string language)
    {
        var faults = new List<string>();
        using var game = AdsKit.Menu();
        Assert.True(game.Wording.Choose(language));

        var gate = GrownUpsGate.Ask(game.Runtime, () => { })!;
        game.Step();
        var widest = Enumerable.Range(0, 10).Select(d => game.Wording[GateCode.DigitKey(d)]).MaxBy(w => Width(w, bold: true, 34f))!;
        game.Get<Text>("GrownUpsGate/Panel/Question").Content = string.Join(", ", Enumerable.Repeat(widest, GateCode.Length));
        Check(gate.SceneObject, faults);
        gate.Close();
        game.Step();

        CannotOpenNote.Show(game.Runtime);
        game.Step();
        Check(game.Find(CannotOpenNote.RootName), faults);
        game.Click(CannotOpenNote.RootName + "/Dismiss");

        var corner = GrownUpsCorner.Open(game.Runtime);
        game.Step();
        Check(corner.SceneObject, faults);
        var fullScreen = game.Get<Text>("GrownUpsCorner/Panel/FullScreen/Label");
        fullScreen.Key = "corner.fullScreenOn";
        Check(fullScreen.SceneObject, faults);
        corner.Close();
        game.Step();

        game.WaitForPrimaryVideo();
        game.Play.Ads!.ShowPrimaryRewardedVideoAd();
        game.Step();
        Check(game.Find(AdsKit.DemoVideo), faults);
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
        foreach (var count in new[] { 1, 2, 5, 12, 22, 188, ShelfStore.Capacity })
        {
            message.Content = game.Wording.Count("shelf.confirm", count);
            Check(message.SceneObject, faults);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static float Width(string text, bool bold, float size)
    {
        using var font = new SKFont(bold ? Faces.Value.Bold : Faces.Value.Regular, size);
        return font.MeasureText(text);
    }

    private static void Check(SceneObject node, List<string> faults)
    {
        if (node.GetComponent<Text>() is { } text && node.GetComponent<RectTransform>() is { } rect && text.Content.Length > 0)
        {
            var scale = node.LossyScale;
            foreach (var window in WindowScales)
            {
                // As the window draws it: the box in whole pixels, the font at the box's vertical scale.
                float width = MathF.Ceiling(MathF.Abs(rect.Size.X * scale.X * window));
                float height = MathF.Ceiling(MathF.Abs(rect.Size.Y * scale.Y * window));
                using var font = new SKFont(text.Bold ? Faces.Value.Bold : Faces.Value.Regular, text.FontSize * MathF.Abs(scale.Y) * window);
                var (used, tall) = TextLayout.Measure(text.Content, font, width);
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
