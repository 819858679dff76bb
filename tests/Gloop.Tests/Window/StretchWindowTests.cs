using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Xunit.Abstractions;

namespace Gloop.Tests.Window;

/// <summary>The slime in the real window comes all the way to the finger that pulls it.</summary>
public class StretchWindowTests
{
    /// <summary>How far, in window pixels, the drawn slime may stay short of the finger: 0.1 world units in a 540 x 810 window.</summary>
    private const int Reach = 8;

    private readonly ITestOutputHelper _out;

    public StretchWindowTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void The_heart_pulled_down_and_right_reaches_the_finger_in_the_picture()
    {
        using var game = GameWindow.Open(_out, "540x810", scene: "PlayingScene");
        Thread.Sleep(800);
        var from = GrabPoint(mould: 1, bone: 6);
        DragAndFindTheSlimeUnderTheFinger(game, from, from + new Vector2(1.13f, -1.13f), "heart-down-right.png");
        Assert.True(game.Logged("touch is moving"), "the slime did not stretch under the pointer");
    }

    /// <summary>
    /// A bear kept on the shelf, opened and dragged by its right ear right across its body to beyond
    /// its lower left edge: the whole slime comes along and is under the finger, rather than folding over.
    /// </summary>
    [SkippableFact]
    public void The_bear_dragged_right_across_its_body_follows_the_finger_in_the_picture()
    {
        var data = Directory.CreateTempSubdirectory("gloop-bear-").FullName;
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"ints\":{\"IS_PRIVACY_SHOW\":1},\"texts\":{\"LANGUAGE\":\"en\"}}");
        Directory.CreateDirectory(Path.Combine(data, "shelf"));
        File.WriteAllText(Path.Combine(data, "shelf", "index.json"),
            "{\"slimes\":[{\"id\":\"0123456789abcdef0123456789abcdef\",\"bowl\":1,\"colour\":0,\"mould\":6,\"addIns\":[],\"made\":\"2027-01-02T10:00:00+00:00\"}]}");
        using var game = GameWindow.Open(_out, "540x810", dataDir: data, scene: "Slime_Shelf");
        Thread.Sleep(800);
        game.ClickCanvas(-175, 300);
        game.AwaitScene("PlayingScene");
        Thread.Sleep(1500);
        DragAndFindTheSlimeUnderTheFinger(game, GrabPoint(mould: 6, bone: 4), new Vector2(-1.45f, -0.9f), "bear-across.png");
    }

    /// <summary>Drags from a world point to another, takes a picture with the finger still down, and looks for the slime under it.</summary>
    private void DragAndFindTheSlimeUnderTheFinger(GameWindow game, Vector2 from, Vector2 to, string picture)
    {
        game.DragWorld(from.X, from.Y, to.X, to.Y);
        Thread.Sleep(400);
        var png = game.Shot(picture);
        game.Release();

        var (x, y) = game.WorldToWindow(to.X, to.Y);
        int near = SlimePixels(game, png, x, y);
        _out.WriteLine($"slime pixels within {Reach} px of the finger at ({x}, {y}): {near}");
        Assert.True(near > 0, $"the drawn slime stays more than {Reach} px short of the finger");
        Assert.False(game.Logged("Error in"), "the game reported a fault");
    }

    /// <summary>A grab point of a mould in world units, as the playing screen places the slime (at (0, 0.5), scale 2.6).</summary>
    private static Vector2 GrabPoint(int mould, int bone)
    {
        using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(Harness.GameHarness.AssetsDir, "scenes", "PlayingScene.json")));
        var tray = scene.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == "Tray");
        var shape = tray.GetProperty("children").EnumerateArray().First(o => o.GetProperty("name").GetString() == $"Shape ({mould})");
        var point = shape.GetProperty("components")[0].GetProperty("grabPoints")[bone - 1];
        float px = point[0].GetSingle(), py = point[1].GetSingle();
        return new Vector2((px - 100f) / 100f * 2.6f, 0.5f + (100f - py) / 100f * 2.6f);
    }

    /// <summary>Pixels of the slime (its strong pink filling or its dark plum rim; the background is pale) round a window point.</summary>
    private static int SlimePixels(GameWindow game, string png, int x, int y)
    {
        var text = game.Display.Run("convert", png, "-crop", $"{2 * Reach + 1}x{2 * Reach + 1}+{x - Reach}+{y - Reach}", "+repage", "-depth", "8", "txt:-");
        int count = 0;
        foreach (var line in text.Split('\n'))
        {
            int open = line.IndexOf('('), close = line.IndexOf(')'), colon = line.IndexOf(':');
            if (line.StartsWith('#') || open < 0 || close < 0 || colon < 0) continue;
            var at = line[..colon].Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            if ((at[0] - Reach) * (at[0] - Reach) + (at[1] - Reach) * (at[1] - Reach) > Reach * Reach) continue;
            var rgb = line[(open + 1)..close].Split(',').Take(3).Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            bool pink = rgb[0] - rgb[1] > 60 && rgb[2] - rgb[1] > 10;
            bool rim = rgb[0] < 160 && rgb[0] - rgb[1] > 40;
            if (pink || rim) count++;
        }
        return count;
    }
}
