/*
 * Plays the playing screen through a game harness and then reads the shelf folder to see what was
 * kept. OpenPlaying puts the mould, bowl and colour into game.Play and loads the scene, a test
 * leaves by a button, Esc or quitting, and Shelf opens the store afresh for the checks. Handing
 * the same harness back to OpenPlaying carries its play state, data folder and log into the next
 * visit, which is how updating an entry is told from adding one. Other tests prepare the data
 * folder before the game starts, to fill the shelf or to make the disk refuse.
 */
using Gloop.Engine.Meshes;
using Gloop.Finishing;
using Gloop.Finishing.AddIns;
using Gloop.Shelf;
using Gloop.SlimeMixing;
using Gloop.Tests.Harness;
using Gloop.Run;

namespace Gloop.Tests.Shelf;

/// <summary>The playing screen puts its slime on the shelf whichever way the child leaves, once per slime.</summary>
public class KeepOnLeaveTests
{
    /// <summary>
    /// The choices must be in game.Play before the scene loads, because the slime is set up from
    /// them; the single step then runs a first frame. A harness passed in is reused, not restarted,
    /// and the caller disposes whichever one comes back.
    /// </summary>
    internal static GameHarness OpenPlaying(int shape = 2, int bowl = 3, GameHarness? game = null, int colour = 1)
    {
        game ??= new GameHarness().Start();
        game.Play.PouredColour = colour;
        game.Play.ChosenMould = shape;
        game.Play.ChosenBowl = bowl;
        game.Runtime.LoadSceneNow(SceneNames.Playing);
        game.Step();
        return game;
    }

    /// <summary>
    /// Opens a new store on every call, so the checks see what reached the disk and not what the
    /// running game holds in memory.
    /// </summary>
    private static ShelfStore Shelf(GameHarness game) => ShelfStore.Open(game.DataDir, game.Log);

    public static TheoryData<string> WaysOut => new() { "Canvas/BtnBack", "Canvas/BtnHome", "Canvas/BtnReplay", "Canvas/BtnShelf", "Esc", "quit" };

    /// <summary>
    /// Any value other than "Esc" and "quit" is taken as the path of a button to click, so a new
    /// button route needs only an entry in WaysOut.
    /// </summary>
    internal static void Leave(GameHarness game, string way)
    {
        if (way == "Esc") game.PressBack();
        else if (way == "quit") game.Runtime.Quit();
        else game.Click(way);
    }

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Every_way_out_keeps_the_slime_with_a_thumbnail_of_the_slime_itself(string way)
    {
        using var game = OpenPlaying(shape: 2, bowl: 3, colour: 5);
        // Copied before leaving, so the thumbnail area is compared with the slime as it stood on
        // the screen.
        var slimeAtRest = game.Get<Gloop.Engine.Meshes.SpriteMesh>("Slime").Vertices.ToArray();

        Leave(game, way);

        var kept = Assert.Single(Shelf(game).Slimes);
        // The three numbers differ from one another, so two fields swapped while saving would fail
        // here.
        Assert.Equal((3, 5, 2), (kept.Bowl, kept.Colour, kept.Mould));
        Assert.Empty(kept.AddIns);
        Assert.True(Shelf(game).HasThumbnail(kept.Id));
        var (subject, area, pixels) = Assert.Single(game.Platform.Thumbnails);
        Assert.Equal("Slime", subject);
        Assert.Equal(SlimeKeeper.ThumbnailPixels, pixels);
        Assert.Equal(area.Size.X, area.Size.Y, 3);
        foreach (var v in slimeAtRest) Assert.True(area.Contains(v), $"vertex {v} is outside the thumbnail");
    }

    [Fact]
    public void Playing_the_same_slime_again_updates_its_entry_and_a_new_pour_adds_another()
    {
        using var game = OpenPlaying();
        game.Click("Canvas/BtnShelf");
        var first = Assert.Single(Shelf(game).Slimes);

        // No mould is picked in the shape scene between the visits, so this still counts as the
        // same slime and must keep its id.
        OpenPlaying(game: game);
        game.Click("Canvas/BtnHome");
        Assert.Equal(first.Id, Assert.Single(Shelf(game).Slimes).Id);
        Assert.Contains(game.Log.Lines, l => l == $"Shelf: slime {first.Id} updated");

        // Choosing a mould in the shape scene is what makes the next slime a new one. The same
        // shape, 4, goes to OpenPlaying so that its own write to ChosenMould agrees with that
        // choice.
        game.Runtime.LoadSceneNow(SceneNames.Shape);
        game.Step();
        ShapeSceneChoice(game, 4);
        OpenPlaying(shape: 4, game: game);
        game.Click("Canvas/BtnHome");
        Assert.Equal(2, Shelf(game).Slimes.Count);
    }

    private static void ShapeSceneChoice(GameHarness game, int shape) => game.Get<ShapeScene>("ShapeController").SelectShape_Click(shape);

    [Fact]
    public void A_full_shelf_says_so_on_the_playing_screen_and_keeps_what_it_has()
    {
        var data = Directory.CreateTempSubdirectory("gloop-test-").FullName;
        try
        {
            var store = ShelfStore.Open(data, new Gloop.Engine.Diagnostics.DebugLog());
            for (int i = 0; i < ShelfStore.Capacity; i++) store.Keep(ShelfStoreTests.Slime(minutesAgo: i), FakePlatform.OnePixelPng);
            // Starts only after the folder is filled, so the game finds a full shelf. Being
            // declared inside the try, the harness is disposed before the finally block deletes
            // its folder.
            using var game = OpenPlaying(game: new GameHarness(data).Start());

            Assert.True(game.Find("Canvas/ShelfFull").ActiveSelf);
            Assert.False(game.Find("Canvas/Title").ActiveSelf);
            // The note sits clear of the slime (canvas units are world units times 100 here) ...
            var note = game.Find("Canvas/ShelfFull").GetComponent<Gloop.Engine.UI.RectTransform>()!.CanvasBounds;
            float slimeTop = game.Get<SpriteMesh>("Slime").Vertices.ToArray().Max(v => v.Y) * 100f;
            Assert.True(note.Min.Y > slimeTop, $"the note reaches down to {note.Min.Y}, the slime up to {slimeTop}");
            // ... and steps aside while a finger stretches the slime.
            var bone = game.Find("Slime/Bone (3)");
            var at = GameHarness.WorldToScreen(new System.Numerics.Vector2(bone.Position.X, bone.Position.Y));
            game.Finger(at, Gloop.Engine.Input.TouchPhase.Began);
            game.Finger(at - new System.Numerics.Vector2(0f, 200f), Gloop.Engine.Input.TouchPhase.Moved);
            Assert.False(game.Find("Canvas/ShelfFull").ActiveSelf);
            // Lifts at the point of the last move, so the release adds no stretch of its own and
            // only the end of the touch brings the note back.
            game.Finger(at - new System.Numerics.Vector2(0f, 200f), Gloop.Engine.Input.TouchPhase.Ended);
            Assert.True(game.Find("Canvas/ShelfFull").ActiveSelf);
            game.Click("Canvas/BtnHome");

            Assert.Equal(ShelfStore.Capacity, Shelf(game).Slimes.Count);
            Assert.Contains(game.Log.Lines, l => l.EndsWith("not kept: the shelf is full", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Add_ins_are_kept_with_the_slime_and_are_back_on_it_when_it_is_opened_again()
    {
        using var game = OpenPlaying();
        var stuck = new[] { new PlacedAddIn(AddInKind.Star, 0.1f, 0.15f), new PlacedAddIn(AddInKind.Fish, -0.2f, 0f) };
        game.Get<SlimeAddIns>("AddIns").Restore(stuck);
        game.Click("Canvas/BtnHome");

        var kept = Assert.Single(Shelf(game).Slimes);
        // Compares the kinds in order, which lets the loop below match positions by index.
        Assert.Equal(stuck.Select(a => a.Kind), kept.AddIns.Select(a => a.Kind));
        for (int i = 0; i < stuck.Length; i++)
        {
            // The third argument is a tolerance: a star placed at 0.1 may come back anywhere from
            // 0.05 to 0.15.
            Assert.Equal(stuck[i].X, kept.AddIns[i].X, 0.05f);
            Assert.Equal(stuck[i].Y, kept.AddIns[i].Y, 0.05f);
        }

        // Opened again, as the shelf does it.
        game.Play.OpenSlime = kept;
        // OpenPlaying leaves OpenSlime alone, so the scene finds the kept slime there and puts its
        // add-ins back.
        OpenPlaying(game: game);
        Assert.Equal(2, game.Get<SlimeAddIns>("AddIns").PlacedCount);
        game.Runtime.Quit();
        Assert.Equal(kept.AddIns.Select(a => a.Kind), Assert.Single(Shelf(game).Slimes).AddIns.Select(a => a.Kind));
    }

    [Fact]
    public void With_room_on_the_shelf_no_note_shows()
    {
        using var game = OpenPlaying();
        Assert.False(game.Find("Canvas/ShelfFull").ActiveSelf);
        Assert.False(game.Find("Canvas/KeepRefused").ActiveSelf);
    }

    /// <summary>
    /// The read-only case joins only where folder permissions really stop writes; elsewhere the
    /// save would succeed and the test would fail.
    /// </summary>
    public static TheoryData<string> Refusals()
    {
        var ways = new TheoryData<string> { "shelf is a file" };
        if (Gloop.Tests.Storage.WriteBlocker.ReadOnlyFoldersStopWrites()) ways.Add("read-only shelf");
        return ways;
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void When_the_disk_refuses_the_playing_screen_shows_it_and_the_next_visit_after_a_fix_keeps_again(string how)
    {
        var data = Directory.CreateTempSubdirectory("gloop-test-").FullName;
        var shelf = Path.Combine(data, ShelfStore.FolderName);
        try
        {
            // A plain file under the shelf's name stops a folder of that name from being created.
            if (how == "shelf is a file") File.WriteAllText(shelf, "not a folder");
            else
            {
                Directory.CreateDirectory(shelf);
                SetWritable(shelf, false);
            }
            using var game = OpenPlaying(game: new GameHarness(data).Start());

            // The refusal already shows on arrival, before any attempt to leave.
            Assert.True(game.Find("Canvas/KeepRefused").ActiveSelf);
            Assert.False(game.Find("Canvas/ShelfFull").ActiveSelf);
            game.Click("Canvas/BtnHome");
            Assert.Contains(game.Log.Lines, l => l.EndsWith("not kept: the disk refused", StringComparison.Ordinal));
            // Exactly one such line may appear, although the shelf is refused both on arrival and
            // on leaving.
            Assert.Single(game.Log.Lines, l => l.StartsWith("Could not save the shelf", StringComparison.Ordinal));

            // The obstacle goes while the same game keeps running, so the next visit has to try
            // the disk again instead of remembering the refusal.
            if (how == "shelf is a file") File.Delete(shelf);
            else SetWritable(shelf, true);
            OpenPlaying(game: game);
            Assert.False(game.Find("Canvas/KeepRefused").ActiveSelf);
            game.Click("Canvas/BtnHome");
            Assert.Single(Shelf(game).Slimes);
            Assert.Empty(Directory.GetFiles(Path.Combine(data, ShelfStore.FolderName), "*.tmp"));
        }
        finally
        {
            // Entries in a folder without write permission cannot be deleted, so the permission
            // returns first, even after a failed assert. Directory.Exists is false while a plain
            // file still stands there.
            if (Directory.Exists(shelf)) SetWritable(shelf, true);
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Sets the whole mode, not just one bit: 0700 when writable and 0500 when not, with nothing
    /// for group and others. Windows has no such modes and the call throws there, hence the early
    /// return.
    /// </summary>
    private static void SetWritable(string folder, bool writable)
    {
        if (OperatingSystem.IsWindows()) return;
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | (writable ? UnixFileMode.UserWrite : 0));
    }
}
