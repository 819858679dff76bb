/*
 * Checks the shelf screen against a store that is filled before the scene loads. WithSlimes hands
 * back a harness that is not started yet together with that store; a test then either starts a
 * scene and walks in through the buttons, or jumps straight to the wall with OpenShelf. Taps and
 * drags go through the harness, and scene changes are awaited in game time with RunUntil. After
 * slimes have been kept or removed, the tests open a second store on the same folder, so that they
 * judge what is on disk.
 */
using Gloop.Finishing.AddIns;
using Gloop.Engine.Meshes;
using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.UI;
using Gloop.Shelf;
using Gloop.Tests.Harness;
using Gloop.Run;

namespace Gloop.Tests.Shelf;

/// <summary>The shelf screen: the wall of kept slimes, opening one again, the way back, and what it says when empty or full.</summary>
public class ShelfSceneTests
{
    /// <summary>
    /// Cells share one name, so this path finds the first of them, which holds the newest slime
    /// while the wall is at its top.
    /// </summary>
    private const string FirstJar = "Canvas/Wall/Cell/Jar";

    /// <summary>
    /// Slime 0 is the newest and each later one is a minute older, so store.Slimes[i] is the slime
    /// made in pass i. Bowls cycle through 1 to 4 and moulds through 1 to 6: i = 5 gives bowl 2 and
    /// mould 6. The caller disposes the harness.
    /// </summary>
    private static GameHarness WithSlimes(int count, out ShelfStore store)
    {
        var game = new GameHarness();
        store = ShelfStore.Open(game.DataDir, game.Log);
        for (int i = 0; i < count; i++) store.Keep(ShelfStoreTests.Slime(minutesAgo: i, bowl: 1 + i % 4, mould: 1 + i % 6), FakePlatform.OnePixelPng);
        return game;
    }

    private static void OpenShelf(GameHarness game)
    {
        game.Runtime.LoadSceneNow(SceneNames.Shelf);
        game.Step();
    }

    private static ShelfWall Wall(GameHarness game) => game.Get<ShelfWall>("Canvas/Wall");

    [Fact]
    public void A_jar_opens_its_slime_on_the_playing_screen_and_leaving_updates_the_same_entry()
    {
        using var game = WithSlimes(3, out var store);
        game.Start(SceneNames.MainMenu);
        game.Click("Canvas/BtnShelf");
        game.RunUntil(() => game.Scene == SceneNames.Shelf, 7f);
        // One more frame after the change of scene, before its objects are looked up.
        game.Step();
        Assert.False(game.Find("Canvas/EmptyNote").ActiveSelf);
        var newest = store.Slimes[0];
        Assert.Equal(newest.Id, Wall(game).SlimeIn(game.Find(FirstJar))!.Id);

        game.Click(FirstJar);
        game.RunUntil(() => game.Scene == SceneNames.Playing, 7f);
        game.Step();
        Assert.Equal((newest.Bowl, newest.Mould), (game.Play.ChosenBowl, game.Play.ChosenMould));
        // The inner shape is picked by bowl number; the newest slime has bowl 1, so "SlimeShape
        // (1)" is expected.
        Assert.Equal($"SlimeShape ({newest.Bowl})", game.Get<Gloop.Finishing.PlayingScene>("Main Camera").innerShape!.Name);
        game.Click("Canvas/BtnHome");

        var again = ShelfStore.Open(game.DataDir, game.Log);
        // Still three entries, and the log line below names the old id: leaving wrote over the
        // entry instead of adding a fourth.
        Assert.Equal(3, again.Slimes.Count);
        Assert.Contains(game.Log.Lines, l => l == $"Shelf: slime {newest.Id} updated");
    }

    public static TheoryData<string, bool> WaysBack => new() { { SceneNames.MainMenu, false }, { SceneNames.MainMenu, true }, { SceneNames.Playing, false }, { SceneNames.Playing, true } };

    [Theory]
    [MemberData(nameof(WaysBack))]
    public void Back_and_Esc_return_to_the_screen_the_shelf_was_opened_from(string from, bool esc)
    {
        using var game = from == SceneNames.Playing ? KeepOnLeaveTests.OpenPlaying() : new GameHarness().Start();
        game.Click(from == SceneNames.Playing ? "Canvas/BtnShelf" : "Canvas/BtnShelf");
        game.RunUntil(() => game.Scene == SceneNames.Shelf, 7f);

        if (esc) game.PressBack();
        else game.Click("Canvas/BtnBack");

        game.RunUntil(() => game.Scene == from, 7f);
    }

    /// <summary>Routes out of a slime reopened from the shelf: straight back, or through the playing screen's own shelf control first.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Back_and_Esc_from_a_reopened_slime_return_to_the_shelf_and_then_home(bool esc, bool throughShelfControl)
    {
        using var game = WithSlimes(2, out _);
        game.Start(SceneNames.MainMenu);
        game.Click("Canvas/BtnShelf");
        game.RunUntil(() => game.Scene == SceneNames.Shelf, 7f);
        game.Step();
        game.Click(FirstJar);
        game.RunUntil(() => game.Scene == SceneNames.Playing, 7f);
        game.Step();
        // The detour makes the playing screen the place the shelf was last opened from. The full
        // path is menu, shelf, playing, shelf, playing, shelf, menu, so the detour must not make
        // the last Back return to the slime.
        if (throughShelfControl)
        {
            game.Click("Canvas/BtnShelf");
            game.RunUntil(() => game.Scene == SceneNames.Shelf, 7f);
            game.Click("Canvas/BtnBack");
            game.RunUntil(() => game.Scene == SceneNames.Playing, 7f);
            game.Step();
        }

        Back(game, esc);
        game.RunUntil(() => game.Scene == SceneNames.Shelf, 7f);
        game.Step();
        // Leaving the reopened slime, twice on the detour, has only updated its entry.
        Assert.Equal(2, ShelfStore.Open(game.DataDir, game.Log).Slimes.Count);
        Back(game, esc);
        game.RunUntil(() => game.Scene == SceneNames.MainMenu, 7f);
    }

    [Fact]
    public void A_new_pour_after_a_reopened_slime_goes_back_to_the_moulds()
    {
        using var game = WithSlimes(1, out _);
        game.Start(SceneNames.Shelf);
        game.Step();
        game.Click(FirstJar);
        game.RunUntil(() => game.Scene == SceneNames.Playing, 7f);
        // Picking a mould here starts a new slime, so the playing screen must forget that it was
        // entered from the shelf; otherwise Back would lead there and not to the moulds.
        game.Runtime.LoadSceneNow(SceneNames.Shape);
        game.Step();
        game.Get<Gloop.Finishing.ShapeScene>("ShapeController").SelectShape_Click(2);
        game.Runtime.LoadSceneNow(SceneNames.Playing);
        game.Step();

        game.PressBack();
        game.RunUntil(() => game.Scene == SceneNames.Shape, 7f);
    }

    private static void Back(GameHarness game, bool esc)
    {
        if (esc) game.PressBack();
        else game.Click("Canvas/BtnBack");
    }

    [Fact]
    public void A_thumbnail_drawn_again_shows_the_slime_s_add_ins_where_they_were()
    {
        using var game = new GameHarness();
        var store = ShelfStore.Open(game.DataDir, game.Log);
        var slime = ShelfStoreTests.Slime(mould: 1, addIns: new[] { new PlacedAddIn(AddInKind.Heart, 0.2f, 0.1f), new PlacedAddIn(AddInKind.Glitter, -0.3f, -0.1f), new PlacedAddIn(AddInKind.Fish, -0.1f, 0.3f) });
        store.Keep(slime, FakePlatform.OnePixelPng);
        // Without its thumbnail file the slime has to be drawn again when the shelf opens, which
        // puts the add-ins on the studio mesh inspected below.
        File.Delete(store.ThumbnailPath(slime.Id));

        OpenShelf(game);

        Assert.Equal("Studio", Assert.Single(game.Platform.Thumbnails).Item1);
        var studio = game.Get<SpriteMesh>("Studio");
        // Glitter art paths continue after the common prefix, so they are cut back to it before
        // comparing; the other kinds must match exactly and in the order they were kept.
        Assert.Equal(new[] { "addins/heart.svg", "addins/glitter_fleck", "addins/fish.svg" }, studio.Pins.Select(p => p.Sprite.ArtPath.StartsWith("addins/glitter_fleck", StringComparison.Ordinal) ? "addins/glitter_fleck" : p.Sprite.ArtPath));
        // A pin is tied to an anchor on the mesh, so its place is read back through the anchor's
        // rest position and compared with the stored coordinates.
        for (int i = 0; i < 3; i++)
            Assert.True(Vector2.Distance(studio.RestPositionOf(studio.Pins[i].Anchor), new Vector2(slime.AddIns[i].X, slime.AddIns[i].Y)) < 1e-4f);
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("cut short")]
    [InlineData("not a picture")]
    [InlineData("garbage after the header")]
    [InlineData("cut to 300 bytes")]
    [InlineData("8000x8000")]
    [InlineData("pixels that do not unpack")]
    [InlineData("too few rows")]
    public void A_missing_or_broken_thumbnail_is_drawn_again_from_the_slime_itself(string how)
    {
        // Only the second slime's picture is spoiled. The first stays good, so the single
        // thumbnail expected below also proves that intact ones are not drawn again.
        using var game = WithSlimes(2, out var store);
        var lost = store.Slimes[1];
        var file = store.ThumbnailPath(lost.Id);
        // The cases fail at different depths. Five bytes do not even complete the 8-byte PNG
        // signature, while others keep a good signature or header and break later. The slice
        // [41..^16] takes the packed pixels out of a PNG with one data chunk: 8 signature, 25
        // header chunk and 8 length and type make 41 in front; 4 checksum and 12 end chunk make 16
        // behind. Put under a larger size, such as 64x64 over data for 32, they give too few rows.
        if (how == "deleted") File.Delete(file);
        else if (how == "cut short") File.WriteAllBytes(file, FakePlatform.OnePixelPng[..5]);
        else if (how == "not a picture") File.WriteAllText(file, "<html>not a picture</html>");
        else File.WriteAllBytes(file, how switch
        {
            "garbage after the header" => [.. FakePlatform.OnePixelPng[..8], .. Enumerable.Range(0, 4000).Select(i => (byte)(i * 37))],
            "cut to 300 bytes" => TestPictures.Noise(64)[..300],
            "8000x8000" => TestPictures.Png(8000, 8000, TestPictures.Noise(4)[41..^16]),
            "pixels that do not unpack" => TestPictures.Png(16, 16, Enumerable.Range(0, 200).Select(i => (byte)i).ToArray()),
            _ => TestPictures.Png(64, 64, TestPictures.Noise(32)[41..^16]),
        });

        OpenShelf(game);

        var (subject, _, _) = Assert.Single(game.Platform.Thumbnails);
        Assert.Equal("Studio", subject);
        Assert.True(store.HasThumbnail(lost.Id));
        // The fake platform's drawing is this one-pixel picture, so equal bytes mean the broken
        // file was replaced.
        Assert.Equal(FakePlatform.OnePixelPng, File.ReadAllBytes(file));
        Assert.False(game.Find("Studio").ActiveSelf);
        // Exactly one log line may name this slime, and it has to say that the picture was drawn
        // again.
        Assert.Contains("again", Assert.Single(game.Log.Lines, l => l.Contains(lost.Id)));
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(5, false, false)]
    [InlineData(ShelfStore.Capacity, false, true)]
    public void The_shelf_says_when_it_is_empty_or_full(int count, bool empty, bool full)
    {
        using var game = WithSlimes(count, out _);
        OpenShelf(game);
        Assert.Equal(empty, game.Find("Canvas/EmptyNote").ActiveSelf);
        Assert.Equal(full, game.Find("Canvas/FullNote").ActiveSelf);
        // The remove button follows the count alone: hidden on an empty shelf, shown at 5 and at
        // capacity.
        Assert.Equal(count > 0, game.Find("Canvas/BtnRemove").ActiveSelf);
    }

    [Fact]
    public void A_tap_on_the_full_note_opens_no_jar_behind_it()
    {
        using var game = WithSlimes(ShelfStore.Capacity, out _);
        OpenShelf(game);
        var note = game.Find("Canvas/FullNote").GetComponent<RectTransform>()!.CanvasBounds;
        // Keeps only the jars that are showing; the pattern also passes over children of the wall
        // that have no jar.
        var jars = game.Runtime.SceneRoot.Find("Canvas")!.Find("Wall")!.Children
            .Where(c => c.ActiveSelf && c.Find("Jar") is { ActiveSelf: true })
            .Select(c => c.Find("Jar")!.GetComponent<RectTransform>()!.CanvasBounds).ToList();
        // A point of the note with a jar right behind it.
        Vector2? over = null;
        // Tries points 10 units apart within the note. Both loop conditions test over, so the
        // search ends at the first point that also lies on a jar.
        for (float x = note.Min.X + 10f; x < note.Max.X && over == null; x += 10f)
            for (float y = note.Min.Y + 10f; y < note.Max.Y && over == null; y += 10f)
                if (jars.Any(j => j.Contains(new Vector2(x, y)))) over = new Vector2(x, y);
        // If layout changes ever leave no jar behind the note, the test stops here instead of
        // passing without having tested anything.
        Assert.NotNull(over);

        game.TapScreen(GameHarness.CanvasToScreen(over!.Value));
        // Gives a slime opened by mistake time to show itself before the scene and the log are
        // checked.
        game.Wait(0.5f);
        Assert.Equal(SceneNames.Shelf, game.Scene);
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("Shelf: opening slime", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_hundred_slimes_scroll_under_the_finger_and_a_drag_opens_no_jar()
    {
        using var game = WithSlimes(200, out var store);
        OpenShelf(game);
        var wall = Wall(game);
        var start = GameHarness.CanvasToScreen(new Vector2(0f, -400f));
        game.Finger(start, TouchPhase.Began);
        // Thirty moves of 20 take the finger 600 along in small steps, as a real drag would, and
        // the lift comes at the same point.
        for (int i = 1; i <= 30; i++) game.Finger(start - new Vector2(0f, i * 20f), TouchPhase.Moved);
        game.Finger(start - new Vector2(0f, 600f), TouchPhase.Ended);
        game.Wait(2f);

        Assert.Equal(SceneNames.Shelf, game.Scene);
        // The upper bound matters too: after settling, the wall may not rest beyond its end.
        Assert.InRange(wall.Scroll, 500f, wall.MaxScroll);
        // The cells shown now hold slimes further down the shelf, still newest first.
        var shown = game.Runtime.SceneRoot.Find("Canvas")!.Find("Wall")!.Children
            .Where(c => c.Name.StartsWith("Cell", StringComparison.Ordinal) && c.ActiveSelf && c.Find("Jar")!.ActiveSelf)
            .Select(c => wall.SlimeIn(c.Find("Jar")!)!.Id).ToList();
        var order = store.Slimes.Select(s => s.Id).ToList();
        // Assert.All passes on an empty list, so this line is what makes the next one count.
        // There, an id missing from the store gives index -1 and fails as well.
        Assert.NotEmpty(shown);
        Assert.All(shown, id => Assert.True(order.IndexOf(id) >= 6, $"slime {order.IndexOf(id)} still shows"));

        // Pulled far past the top, it springs back to the newest slimes.
        game.Finger(start, TouchPhase.Began);
        for (int i = 1; i <= 30; i++) game.Finger(start + new Vector2(0f, i * 60f), TouchPhase.Moved);
        game.Finger(start + new Vector2(0f, 1800f), TouchPhase.Ended);
        // Has to be read before the wait, because the spring then brings the scroll back to 0.
        Assert.True(wall.Scroll < 0f, "past the top the wall follows the finger half as far");
        game.Wait(2f);
        Assert.Equal(0f, wall.Scroll, 1);
    }

    // The wall's second cell is a copy of the first, with the same name, so it is found by its place.
    private static void ClickSecondJar(GameHarness game)
    {
        var jar = game.Find("Canvas/Wall").GetChild(1).Find("Jar")!.GetComponent<RectTransform>()!;
        game.TapScreen(GameHarness.CanvasToScreen(jar.CanvasBounds.Center));
    }

    [Fact]
    public void A_grown_up_past_the_gate_marks_jars_and_only_the_confirmed_ones_leave_for_good()
    {
        // A full shelf lets the test also follow the full note: shown at first, hidden while jars
        // are being marked, and gone for good once two slimes have left.
        using var game = WithSlimes(ShelfStore.Capacity, out var store);
        OpenShelf(game);
        Assert.True(game.Find("Canvas/FullNote").ActiveSelf);
        var newest = store.Slimes[0];
        var second = store.Slimes[1];

        game.Click("Canvas/BtnRemove");
        game.PassGate();
        Assert.True(game.Find(FirstJar + "/Badge").ActiveSelf);
        Assert.True(game.Find("Canvas/BtnDone").ActiveSelf);
        Assert.False(game.Find("Canvas/FullNote").ActiveSelf);
        // With nothing marked the bar only gives the instruction and cannot be pressed, so an
        // empty removal cannot be confirmed.
        Assert.False(game.Get<Button>("Canvas/ConfirmBar").Interactable);
        Assert.Equal("Tap each slime that should go", game.Get<Text>("Canvas/ConfirmBar/Message").Content);

        // A tap marks, a second tap unmarks; nothing leaves meanwhile.
        game.Click(FirstJar);
        // The marks go from one to two and back to one, which also brings out the singular
        // wording; the third tap on this jar makes it two again.
        ClickSecondJar(game);
        ClickSecondJar(game);
        Assert.Equal(SceneNames.Shelf, game.Scene);
        Assert.Equal("Take 1 slime off the shelf", game.Get<Text>("Canvas/ConfirmBar/Message").Content);
        ClickSecondJar(game);
        Assert.Equal("Take 2 slimes off the shelf", game.Get<Text>("Canvas/ConfirmBar/Message").Content);
        // Marking lives on the screen only, so the store on disk must still be full.
        Assert.Equal(ShelfStore.Capacity, ShelfStore.Open(game.DataDir, game.Log).Slimes.Count);
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("Shelf: removed slime", StringComparison.Ordinal));

        // Done without confirming keeps every slime.
        game.PressBack();
        Assert.False(game.Find("Canvas/ConfirmBar").ActiveSelf);
        Assert.Equal(ShelfStore.Capacity, ShelfStore.Open(game.DataDir, game.Log).Slimes.Count);

        // Coming in again asks for the gate once more, and the message below shows that the two
        // earlier marks were dropped.
        game.Click("Canvas/BtnRemove");
        game.PassGate();
        Assert.Equal("Tap each slime that should go", game.Get<Text>("Canvas/ConfirmBar/Message").Content);
        game.Click(FirstJar);
        ClickSecondJar(game);
        game.Click("Canvas/ConfirmBar");
        Assert.Equal(SceneNames.Shelf, game.Scene);
        Assert.Contains(game.Log.Lines, l => l == $"Shelf: removed slime {newest.Id}");
        Assert.Contains(game.Log.Lines, l => l == $"Shelf: removed slime {second.Id}");
        Assert.False(game.Find("Canvas/BtnDone").ActiveSelf);
        Assert.False(game.Find("Canvas/ConfirmBar").ActiveSelf);
        // The first cell now shows a different slime, and no badge may be left over on it.
        Assert.False(game.Find(FirstJar + "/Badge").ActiveSelf);
        Assert.False(game.Find("Canvas/FullNote").ActiveSelf);

        var again = ShelfStore.Open(game.DataDir, game.Log);
        Assert.Equal(ShelfStore.Capacity - 2, again.Slimes.Count);
        Assert.Null(again.Find(newest.Id));
        Assert.Null(again.Find(second.Id));
        // The picture file goes along with the entry, so nothing of the removed slime stays in the
        // folder.
        Assert.False(File.Exists(again.ThumbnailPath(newest.Id)));
    }

    [Fact]
    public void Removing_slimes_asks_the_grown_ups_gate_first()
    {
        using var game = WithSlimes(3, out var store);
        OpenShelf(game);

        game.Click("Canvas/BtnRemove");
        Assert.NotNull(game.Runtime.Modal);
        Assert.Contains(game.Log.Lines, l => l.StartsWith("Grown-ups' gate asks for", StringComparison.Ordinal));
        // Back closes only the gate; the shelf stays open behind it.
        game.PressBack();
        Assert.Null(game.Runtime.Modal);
        // A tap that opens the slime instead of marking it shows that turning away from the gate
        // never started the removal.
        game.Click(FirstJar);
        game.RunUntil(() => game.Scene == SceneNames.Playing, 7f);

        Assert.Equal(3, ShelfStore.Open(game.DataDir, game.Log).Slimes.Count);
    }
}
