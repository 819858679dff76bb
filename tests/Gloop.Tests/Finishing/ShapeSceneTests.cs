/*
 * Plays the mould scene headlessly on a fixed 60 Hz clock and checks what happens on which frame
 * after a mould is chosen or the bowl is poured. Open builds a fresh table per test, so no state
 * passes between tests. Choose must come before the bowl can be handled: it returns the game time
 * of the choice, and the timing checks count from that or from the time of the pour. ChooseAndWait
 * also sits out the bowl's arrival, which carrying it requires. One test instead compares the
 * scene's JSON with the objects built from it.
 */
using System.Numerics;
using System.Text.Json;
using Gloop.Engine.Rendering;
using Gloop.Engine.UI.Scrolling;
using Gloop.Engine.UI;
using Gloop.Finishing;
using Gloop.Tests.Harness;
using Gloop.Run;
using Gloop.Screens;

namespace Gloop.Tests.Finishing;

/// <summary>The mould screen: the choice from the list, the bowl sliding in, the pour into the mould and the kept choice.</summary>
public class ShapeSceneTests
{
    /// <summary>
    /// Three frames at 60 Hz, added to a wait so that rounding cannot leave a check on the frame
    /// before the event it expects.
    /// </summary>
    private const float Margin = 0.05f;
    /// <summary>
    /// The bowl's place after sliding in, and also the place it returns to when dropped short of
    /// the tray.
    /// </summary>
    private static readonly Vector2 BowlArrival = new(-2f, -1.02f);
    private static readonly Vector2 HandAtBowl = new(-1.9f, 0.04f);

    /// <summary>
    /// The bowl number selects the slime: bowl 2 pours into SlimeShape (2) and uses
    /// Slime2_Particle. The scene holds numbers 1 to 4.
    /// </summary>
    internal static FinishingTable Open(int bowl = 1) => new(SceneNames.Shape, bowl);

    /// <summary>
    /// Entries count from 1, while the list's own FirstShown counts from 0, hence the k - 1 in
    /// Choose.
    /// </summary>
    internal static string Entry(int k) => $"Canvas/ShapeScroll/Viewport/Content/Entry ({k})";

    /// <summary>Scrolls entry <paramref name="k"/> into view with the arrows, then presses it.</summary>
    internal static float Choose(FinishingTable t, int k)
    {
        var list = t.Game.Get<ScrollList>("Canvas/ShapeScroll");
        // The list starts sliding one second after opening and needs up to another to arrive, so
        // the arrows are left alone until then. The loop below only scrolls right: with FirstShown
        // 0 and three shown, entry 5 has index 4, beyond the last visible index 2, so the arrow is
        // pressed until it fits.
        t.Game.Wait(2f);
        while (k - 1 > list.FirstShown + list.ShownAtOnce - 1) t.Game.Click("Canvas/btnRight");
        // Click aims at the entry's position at that moment, so the scrolling gets time to settle
        // first.
        t.Game.Wait(0.4f);
        // Counted after the arrows, so that only the press on the entry itself is judged.
        int clicks = t.Clicks;
        t.Game.Click(Entry(k));
        // Choosing is silent.
        Assert.Equal(clicks, t.Clicks);
        // The press has already run its release frame, so this is the zero point for the delays
        // that follow a choice.
        return t.Game.Time;
    }

    /// <summary>Chooses a mould and waits until the bowl may be taken.</summary>
    private static void ChooseAndWait(FinishingTable t, int k)
    {
        Choose(t, k);
        // The bowl can be touched one second after the choice; an earlier grab would be ignored.
        t.Game.Wait(1f + Margin);
    }

    [Fact]
    public void The_list_slides_in_after_a_second_and_the_bowl_waits_untouchable()
    {
        using var t = Open();
        var content = t.Find("Canvas/ShapeScroll/Viewport/Content");
        // Taken before the slide begins, so the check can tell resting from moving without knowing
        // the start value.
        float start = content.LocalPosition.X;
        Assert.Equal(SceneFlow.PortraitAspect, t.Game.Runtime.MainCamera!.Aspect);
        t.Across(t.Opened + 1f,
            before: () => Assert.Equal(start, content.LocalPosition.X),
            after: () => Assert.NotEqual(start, content.LocalPosition.X));
        t.Game.Wait(1f);
        Assert.Equal(ShapeScene.ListArrivalX, content.LocalPosition.X, 4);

        // A full drag onto the tray before any mould is chosen must leave the bowl where it was.
        var bowlAt = t.Bowl.LocalPosition;
        t.Down(t.BoxCentre("Bowl"));
        t.MoveTo(t.BoxCentre("Tray"));
        t.Up(t.BoxCentre("Tray"));
        Assert.Equal(bowlAt, t.Bowl.LocalPosition);
        Assert.False(t.Info("Bowl").IsTouchAble);
        Assert.False(t.Find("Canvas/BtnNext").ActiveSelf);
        // Zero means that no mould has been chosen; moulds count from 1.
        Assert.Equal(0, t.Play.ChosenMould);
    }

    /// <summary>
    /// The pairs mostly differ in shape and bowl number, so code that swapped the two would fail.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 3)]
    [InlineData(6, 4)]
    public void A_choice_grows_its_mould_then_slides_the_bowl_in(int shape, int bowl)
    {
        using var t = Open(bowl);
        float chosen = Choose(t, shape);
        var screen = t.Game.Get<ShapeScene>("ShapeController");
        var mould = t.Find($"Tray/Shape ({shape})");

        Assert.Equal(shape, t.Play.ChosenMould);
        // Checked without a further step: the whole picker has to vanish in the frame of the
        // choice.
        foreach (var piece in new[] { "Canvas/ShapeScroll", "Canvas/btnRight", "Canvas/btnLeft", "Canvas/gridBack", "Canvas/gridFront" })
            Assert.False(t.Find(piece).ActiveSelf, piece);
        // The filling depends on both numbers: shape 3 with bowl 2 gives SlimeShape (2) beneath
        // Shape (3).
        Assert.Same(t.Find($"Tray/Shape ({shape})/SlimeShape ({bowl})"), screen.innerShape);
        Assert.Same(t.Find($"Tray/Slime{bowl}_Particle"), screen.selectedParticle);
        for (int k = 1; k <= 6; k++) Assert.Equal(k == shape, t.Find($"Tray/Shape ({k})").ActiveSelf);

        // Before the half second any scale but exactly 1 is accepted, so a growth that overshoots
        // passes as well as one that is still small.
        t.Across(chosen + 0.5f,
            before: () => Assert.True(mould.LocalScale.X < 1f || mould.LocalScale.X > 1f),
            after: () => Assert.Equal(1f, mould.LocalScale.X));
        t.Across(chosen + 1f,
            before: () => Assert.False(t.Info("Bowl").IsTouchAble),
            after: () =>
            {
                FinishingTable.Near(BowlArrival, t.Bowl.LocalPosition);
                Assert.True(t.Info("Bowl").IsTouchAble);
                // A dropped bowl goes home to DefaultPos, so this must be the arrival point and
                // not the place it slid in from.
                Assert.Equal(t.Bowl.LocalPosition, t.Info("Bowl").DefaultPos);
            });
        t.AssertHandAt(HandAtBowl);
        Assert.Equal(0, t.Game.Runtime.FaultCount);
    }

    [Fact]
    public void Only_the_first_choice_counts()
    {
        using var t = Open();
        Choose(t, 2);
        // The entries are hidden by now, but Click still taps the screen where they would be.
        t.Game.Click(Entry(1));
        t.Game.Click(Entry(3));
        // Longer than the one-second sequence after a choice, so a late change of mould would show
        // too.
        t.Game.Wait(1.5f);
        Assert.Equal(2, t.Play.ChosenMould);
        for (int k = 1; k <= 6; k++) Assert.Equal(k == 2, t.Find($"Tray/Shape ({k})").ActiveSelf);
    }

    [Fact]
    public void The_pour_fills_the_mould_and_next_shows_with_the_stars()
    {
        using var t = Open(bowl: 2);
        ChooseAndWait(t, 4);
        int stars = t.StarBursts;
        // The pour's delays all count from this moment.
        float poured = t.CarryBowlOnto("Tray");
        var filling = t.Find("Tray/Shape (4)/SlimeShape (2)");
        var bowlSlime = t.Find("Bowl/Slime (2)");
        var next = t.Find("Canvas/BtnNext");
        // From the moment of the pour the bowl is locked, so it cannot be dragged off during the
        // animation.
        Assert.False(t.Info("Bowl").IsTouchAble);
        Assert.False(t.Hand.ActiveSelf);

        // The bowl has reached its pouring place and tilt after 0.6 seconds. The filling is
        // already active but stays at scale 0 until two seconds.
        t.WaitUntil(poured + 0.6f + Margin);
        FinishingTable.Near(new Vector2(-0.614f, -0.139f), t.Bowl.LocalPosition);
        Assert.Equal(-39.789f, t.Bowl.LocalRotation, 3);
        Assert.True(t.Find("Tray/Slime2_Particle").ActiveSelf);
        Assert.True(filling.ActiveSelf);

        t.Across(poured + 2f,
            before: () => Assert.Equal(0f, filling.LocalScale.X),
            after: () => Assert.True(filling.LocalScale.X > 0f));
        // The two slimes overlap in time: the bowl is empty at 3.6 seconds, while the mould goes
        // on filling until 4.
        t.Across(poured + 3.6f,
            before: () => Assert.True(bowlSlime.LocalScale.X > 0f),
            after: () => Assert.Equal(0f, bowlSlime.LocalScale.X));
        t.Across(poured + 4f,
            before: () => Assert.True(filling.LocalScale.X < 1f),
            after: () => Assert.Equal(1f, filling.LocalScale.X));
        // Compared as one tuple because the three changes belong to the same moment: the bowl
        // goes, Next appears and exactly one more star burst plays.
        t.Across(poured + 4.1f,
            before: () => Assert.Equal((true, false, stars), (t.Bowl.ActiveSelf, next.ActiveSelf, t.StarBursts)),
            after: () => Assert.Equal((false, true, stars + 1), (t.Bowl.ActiveSelf, next.ActiveSelf, t.StarBursts)));
        // A few frames after appearing, Next must be away from its normal size, which shows that
        // it is animated.
        t.Game.Step(3);
        Assert.NotEqual(Vector3.One, next.LocalScale);
        t.Game.Wait(1f);
        Assert.False(t.Hand.ActiveSelf);
        for (int n = 1; n <= 4; n++) Assert.Equal(n == 2, t.Find($"Tray/Shape (4)/SlimeShape ({n})").ActiveSelf);
        Assert.Equal(0, t.Game.Runtime.FaultCount);
    }

    [Fact]
    public void The_bowl_let_go_short_of_the_tray_slides_back_and_one_that_reaches_it_is_taken_over()
    {
        using var t = Open();
        ChooseAndWait(t, 1);
        var screen = t.Game.Get<ShapeScene>("ShapeController");

        t.Down(t.BoxCentre("Bowl"));
        // Holding the bowl for a second moves the hint hand from the bowl to a second spot.
        t.Game.Wait(1f + Margin);
        t.AssertHandAt(new Vector2(0.15f, -1.7f));
        var away = new Vector2(-2.5f, 2.5f);
        t.MoveTo(away);
        t.Up(away);
        // Lifting the finger has already run a frame, so one frame is taken off to date the
        // release itself.
        float released = t.Game.Time - 1f / 60f;
        t.Across(released + 0.5f,
            before: () => Assert.NotEqual(BowlArrival, new Vector2(t.Bowl.LocalPosition.X, t.Bowl.LocalPosition.Y)),
            after: () => FinishingTable.Near(BowlArrival, t.Bowl.LocalPosition));
        t.AssertHandAt(HandAtBowl);

        t.CarryBowlOnto("Tray");
        // The screen drops its hold on the bowl once it reaches the tray, so the finger's later
        // move and lift must not pull the bowl out of the pour.
        Assert.Null(screen.selectedItem);
        t.MoveTo(away);
        t.Up(away);
        t.Game.Wait(0.6f + Margin);
        FinishingTable.Near(new Vector2(-0.614f, -0.139f), t.Bowl.LocalPosition);
        Assert.False(t.Hand.ActiveSelf);
    }

    [Fact]
    public void The_choice_is_kept_through_back_and_a_new_visit_until_a_new_one_is_made()
    {
        using var t = Open();
        Choose(t, 4);
        t.Game.Click("Canvas/BtnBack");
        t.Game.Step();
        Assert.Equal(SceneNames.Loading, t.Game.Scene);
        Assert.Equal(SceneNames.Machine, t.Play.LoadingTarget);
        t.Game.RunUntil(() => t.Game.Scene == SceneNames.Machine, 6f);
        Assert.Equal(4, t.Play.ChosenMould);

        // Loads the screen directly, without the loading screen. The choice lives in the play
        // state and so outlasts the scene's objects.
        t.Game.Runtime.LoadSceneNow(SceneNames.Shape);
        t.Game.Step();
        Assert.Equal(4, t.Play.ChosenMould);
        // The remembered number does not restore the picture: the list is offered again and mould
        // 4 stays hidden.
        Assert.True(t.Find("Canvas/ShapeScroll").ActiveSelf);
        Assert.False(t.Find("Tray/Shape (4)").ActiveSelf);
        Choose(t, 2);
        Assert.Equal(2, t.Play.ChosenMould);
    }

    [Fact]
    public void Next_goes_to_the_playing_screen_through_the_loading_screen()
    {
        using var t = Open();
        // Shown by hand to skip the four-second pour; only the button's target matters here.
        t.Find("Canvas/BtnNext").SetActive(true);
        t.Game.Click("Canvas/BtnNext");
        Assert.Equal(1, t.Clicks);
        t.Game.Step();
        Assert.Equal(SceneNames.Loading, t.Game.Scene);
        Assert.Equal(SceneNames.Playing, t.Play.LoadingTarget);
    }

    [Fact]
    public void Every_entry_names_a_mould_that_holds_a_filling_for_each_slime()
    {
        using var t = Open();
        // Taken from the file rather than fixed at six, so added moulds are checked as well.
        var shapes = ChoicesInSceneFile();
        Assert.True(shapes.Count >= 6, $"only {shapes.Count} moulds to choose from");
        // Together with the child count this demands one binding per entry and no repeats: six
        // entries with mould 3 bound twice give only five distinct numbers.
        Assert.Equal(shapes.Count, shapes.Distinct().Count());
        Assert.Equal(shapes.Count, t.Find("Canvas/ShapeScroll/Viewport/Content").ChildCount);
        foreach (int k in shapes)
        {
            var mould = t.Find($"Tray/Shape ({k})");
            // The growth animations start from hidden and scale 0, so a mould saved at another
            // size would break them.
            Assert.Equal((false, 0f), (mould.ActiveSelf, mould.LocalScale.X));
            for (int n = 1; n <= 4; n++)
            {
                var filling = t.Find($"Tray/Shape ({k})/SlimeShape ({n})");
                Assert.Equal((false, 0f), (filling.ActiveSelf, filling.LocalScale.X));
            }
        }
        for (int n = 1; n <= 4; n++) Assert.False(t.Find($"Tray/Slime{n}_Particle").ActiveSelf);
    }

    /// <summary>The shape numbers the scene file binds to the list's entries.</summary>
    private static List<int> ChoicesInSceneFile()
    {
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameHarness.AssetsDir, "scenes", SceneNames.Shape + ".json")));
        var found = new List<int>();
        // Visits every object and array at any depth, so the bindings are found wherever the scene
        // nests them; plain values end the recursion.
        void Walk(JsonElement node)
        {
            if (node.ValueKind == JsonValueKind.Object)
            {
                // Using nameof keeps this in step with a renamed handler. A matching binding
                // without a whole number in arg throws and fails the test.
                if (node.TryGetProperty("method", out var m) && m.GetString() == nameof(ShapeScene.SelectShape_Click)) found.Add(node.GetProperty("arg").GetInt32());
                foreach (var p in node.EnumerateObject()) Walk(p.Value);
            }
            else if (node.ValueKind == JsonValueKind.Array)
                foreach (var item in node.EnumerateArray()) Walk(item);
        }
        Walk(file.RootElement);
        return found;
    }
}
