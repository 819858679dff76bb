/*
 * Checks what each kind of tween writes: the property and axes it drives, the path it takes, and
 * the exact value it leaves. Tests set up an object with distinctive values, start one tween, step
 * it in fixed frames and inspect the object midway, at the end, or both. Exact comparisons are
 * used for end values and small tolerances for positions on the way. Several tests change a
 * neighbouring axis or colour channel during the tween, to show that it is not overwritten.
 */
using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Tweening;
using Gloop.Engine.UI;
using Xunit;
using static Gloop.Tests.Tweening.TweenTestKit;

namespace Gloop.Tests.Tweening;

public class TweenPropertyTests
{
    /// <summary>
    /// Three different values, so that writing to the wrong axis cannot go unnoticed.
    /// </summary>
    private static readonly Vector3 Start = new(1f, 2f, 3f);
    private readonly TweenManager _tweens = new();

    /// <summary>
    /// Each row holds a label, the call that starts the tween, and the position expected when it is
    /// done. The shake has no destination and must come back to where it began.
    /// </summary>
    public static TheoryData<string, Func<TweenManager, SceneObject, Tween>, Vector3> Moves => new()
    {
        { "move", (t, o) => t.LocalMove(o, new Vector3(-4f, 5f, 0.5f), 0.3f), new Vector3(-4f, 5f, 0.5f) },
        { "move x", (t, o) => t.LocalMoveX(o, 9f, 0.3f), new Vector3(9f, 2f, 3f) },
        { "move y", (t, o) => t.LocalMoveY(o, 9f, 0.3f), new Vector3(1f, 9f, 3f) },
        { "move z", (t, o) => t.LocalMoveZ(o, 9f, 0.3f), new Vector3(1f, 2f, 9f) },
        { "jump", (t, o) => t.LocalJump(o, new Vector3(6f, -1f, 3f), 2f, 3, 0.3f), new Vector3(6f, -1f, 3f) },
        { "shake", (t, o) => t.ShakePosition(o, 0.3f, new Vector3(0.5f)), Start },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Position_tweens_move_only_their_axes_and_land_exactly(string _, Func<TweenManager, SceneObject, Tween> start, Vector3 end)
    {
        // Rotation and scale get unusual values so that a stray write to either would be seen.
        var obj = new SceneObject("mover") { LocalPosition = Start, LocalRotation = 30f, LocalScale = new Vector3(2f) };
        var tween = start(_tweens, obj);
        // This call also plays the tween to its end. A result of -1 means it was still running at
        // the frame limit.
        Assert.NotEqual(-1, _tweens.FramesUntilDone(tween));
        Assert.Equal(end, obj.LocalPosition);
        Assert.Equal(30f, obj.LocalRotation);
        Assert.Equal(new Vector3(2f), obj.LocalScale);
    }

    [Fact]
    public void A_single_axis_move_leaves_other_axes_to_whoever_else_moves_them()
    {
        var obj = ObjectAt(0f);
        _tweens.LocalMoveX(obj, 1f, 1f);
        _tweens.RunFrames(10);
        // The change is made between updates. It survives only if the tween takes the current
        // position each frame and replaces X alone.
        obj.LocalPosition = obj.LocalPosition with { Y = 5f };
        _tweens.RunFrames(10);
        Assert.Equal(5f, obj.LocalPosition.Y);
    }

    /// <summary>
    /// Take -90 to 200: the difference of 290 wraps to -70, so the turn goes backwards and is at
    /// -125 halfway. The object must still finish at 200 as asked, not at the equivalent -160.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(170f, -170f, 180f)]
    [InlineData(0f, 90f, 45f)]
    [InlineData(720f, 30f, 15f)]
    [InlineData(-90f, 200f, -125f)]
    public void Rotation_turns_the_shorter_way_and_lands_on_the_angle_asked_for(float from, float to, float halfway)
    {
        var obj = new SceneObject("spinner") { LocalRotation = from };
        var tween = _tweens.LocalRotateZ(obj, to, 1f).SetEase(Ease.Linear);
        float turn = MathF.Abs(Wrap(to - from));
        float reach = 0f;
        for (int frame = 1; frame <= 30; frame++)
        {
            _tweens.Update(Frame);
            // Keeps the greatest distance from the start over the first half. Going the long way
            // round would take it past half of the shorter turn.
            reach = MathF.Max(reach, MathF.Abs(Wrap(obj.LocalRotation - from)));
        }
        // Wrapping the difference makes equivalent angles equal, such as -180 and 180 or 360 and
        // 0.
        Assert.Equal(0f, Wrap(obj.LocalRotation - halfway), 0.01f);
        Assert.True(reach <= turn / 2f + 0.01f, $"swung {reach} degrees off the start on a {turn} degree turn");

        _tweens.FramesUntilDone(tween);
        Assert.Equal(to, obj.LocalRotation);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void Uniform_scale_sets_all_three_axes(float to)
    {
        var obj = new SceneObject("blob") { LocalScale = new Vector3(1f, 2f, 3f) };
        var tween = _tweens.Scale(obj, to, 0.25f);
        _tweens.RunFrames(5);
        // After 5 of 15 frames the axes still differ, because each one travels from its own start
        // value to the shared target.
        Assert.True(obj.LocalScale.X != obj.LocalScale.Y);
        _tweens.FramesUntilDone(tween);
        Assert.Equal(new Vector3(to), obj.LocalScale);
    }

    [Fact]
    public void Scale_by_vector_reaches_each_axis()
    {
        var obj = new SceneObject("blob");
        // OutBack goes beyond the target before settling, so this also shows that no overshoot is
        // left at the end.
        var tween = _tweens.Scale(obj, new Vector3(1.3f, 0.7f, 1f), 0.2f).SetEase(Ease.OutBack);
        _tweens.FramesUntilDone(tween);
        Assert.Equal(new Vector3(1.3f, 0.7f, 1f), obj.LocalScale);
    }

    [Fact]
    public void Fade_changes_alpha_only()
    {
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        sprite.Color = new Color4(0.2f, 0.4f, 0.6f, 0.9f);
        var tween = _tweens.Fade(sprite, 0.1f, 0.5f).SetEase(Ease.Linear);
        _tweens.RunFrames(15);
        // 15 frames are half of 0.5 s, and halfway from 0.9 to 0.1 is 0.5.
        Assert.Equal(0.5f, sprite.Color.A, 0.001f);
        sprite.Color = sprite.Color with { R = 1f };
        _tweens.FramesUntilDone(tween);
        Assert.Equal(new Color4(1f, 0.4f, 0.6f, 0.1f), sprite.Color);
    }

    [Fact]
    public void Fill_tweens_the_fill_amount()
    {
        var image = new SceneObject("bar").AddComponent<Image>();
        image.FillAmount = 0f;
        var tween = _tweens.Fill(image, 0.8f, 0.5f).SetEase(Ease.Linear);
        _tweens.RunFrames(15);
        Assert.Equal(0.4f, image.FillAmount, 0.001f);
        _tweens.FramesUntilDone(tween);
        Assert.Equal(0.8f, image.FillAmount);
    }

    [Fact]
    public void Component_tweens_need_the_component_on_an_object() =>
        Assert.Throws<InvalidOperationException>(() => _tweens.Fade(new SpriteRenderer(), 0f, 1f));

    [Theory]
    [InlineData(2f, 1)]
    [InlineData(1.5f, 3)]
    [InlineData(-1f, 2)]
    public void A_jump_makes_the_hops_asked_for_at_the_height_asked_for(float power, int jumps)
    {
        var obj = ObjectAt(0f);
        var tween = _tweens.LocalJump(obj, new Vector3(4f, 0f, 0f), power, jumps, 1f).SetEase(Ease.Linear);
        var heights = new List<float> { 0f };
        while (tween.IsActive)
        {
            _tweens.Update(Frame);
            // A negative power hops downwards. Multiplying by its sign turns those dips into
            // peaks, so one count serves both directions.
            heights.Add(obj.LocalPosition.Y * MathF.Sign(power));
        }
        int peaks = 0;
        for (int i = 1; i < heights.Count - 1; i++)
            if (heights[i] > heights[i - 1] && heights[i] >= heights[i + 1]) peaks++;

        Assert.Equal(jumps, peaks);
        Assert.Equal(MathF.Abs(power), heights.Max(), 0.02f);
        Assert.Equal(new Vector3(4f, 0f, 0f), obj.LocalPosition);
    }

    [Fact]
    public void A_snapping_jump_moves_in_whole_units_but_ends_exactly()
    {
        var obj = ObjectAt(0f);
        var end = new Vector3(5.5f, 0.25f, 0f);
        var tween = _tweens.LocalJump(obj, end, 3f, 2, 0.5f, snapping: true);
        while (tween.IsActive)
        {
            _tweens.Update(Frame);
            var p = obj.LocalPosition;
            // The update that finishes the tween writes the unrounded end, 5.5 and 0.25, so whole
            // numbers are required only while it is still active.
            if (tween.IsActive) Assert.True(p.X == MathF.Round(p.X) && p.Y == MathF.Round(p.Y), $"{p} is not whole");
        }
        Assert.Equal(end, obj.LocalPosition);
    }
}
