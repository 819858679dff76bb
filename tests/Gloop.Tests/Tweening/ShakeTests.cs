/*
 * Runs ShakePosition frame by frame until the tween ends and checks how far the object strays from
 * its resting place, that it returns there exactly, and how the path depends on the seed. The
 * random path is not compared with fixed numbers; the tests set bounds or compare two recordings.
 * The strength bounds apply to each axis separately.
 */
using System.Numerics;
using Gloop.Engine.Tweening;
using Xunit;
using static Gloop.Tests.Tweening.TweenTestKit;

namespace Gloop.Tests.Tweening;

public class ShakeTests
{
    private static readonly Vector3 Rest = new(3f, 2f, 1f);

    [Fact]
    public void A_narrow_looping_shake_stays_on_its_axis_and_ends_where_it_began()
    {
        var tweens = new TweenManager();
        var obj = ObjectAt(Rest.X, Rest.Y, Rest.Z);
        var shake = tweens.ShakePosition(obj, 0.1f, new Vector3(0.1f, 0f, 0f), vibrato: 1, randomness: 0.5f, fadeOut: false)
            .SetLoops(40, LoopType.Yoyo).SetEase(Ease.Linear);

        float widest = 0f;
        int frames = 0;
        while (shake.IsActive)
        {
            tweens.Update(Frame);
            frames++;
            var offset = obj.LocalPosition - Rest;
            // The small addition only absorbs float rounding around the 0.1 strength.
            Assert.InRange(MathF.Abs(offset.X), 0f, 0.1f + 1e-5f);
            Assert.InRange(MathF.Abs(offset.Y), 0f, 0.001f);
            Assert.Equal(0f, offset.Z);
            widest = MathF.Max(widest, MathF.Abs(offset.X));
        }
        Assert.True(widest > 0.05f, $"barely shook: {widest}");
        // 40 loops of 0.1 s last 4 s, which is 240 frames, with one frame of slack either way for
        // rounding.
        Assert.InRange(frames, 239, 241);
        Assert.Equal(Rest, obj.LocalPosition);
    }

    [Theory]
    [InlineData(0.5f, 0.3f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.2f, 0.2f, 0.2f)]
    public void A_shake_stays_within_its_strength_per_axis(float x, float y, float z)
    {
        var tweens = new TweenManager();
        var obj = ObjectAt(Rest.X, Rest.Y, Rest.Z);
        var strength = new Vector3(x, y, z);
        var shake = tweens.ShakePosition(obj, 1f, strength, vibrato: 20, randomness: 180f);
        var reach = Vector3.Zero;
        while (shake.IsActive)
        {
            tweens.Update(Frame);
            var offset = Vector3.Abs(obj.LocalPosition - Rest);
            Assert.True(offset.X <= x + 1e-5f && offset.Y <= y + 1e-5f && offset.Z <= z + 1e-5f, $"{offset} is past {strength}");
            reach = Vector3.Max(reach, offset);
        }
        // Guards against a shake that passes the upper bound by hardly moving. For strengths 0.5,
        // 0.3 and 0, the widest offsets must add up to more than 0.24.
        Assert.True(reach.X + reach.Y + reach.Z > 0.3f * (x + y + z), $"only reached {reach}");
        Assert.Equal(Rest, obj.LocalPosition);
    }

    [Fact]
    public void Fading_out_shrinks_the_swings_towards_the_end()
    {
        var tweens = new TweenManager();
        var obj = ObjectAt(0f);
        tweens.ShakePosition(obj, 1f, new Vector3(1f, 0f, 0f), vibrato: 10, randomness: 0f).SetEase(Ease.Linear);
        float early = 0f, late = 0f;
        for (int frame = 1; frame <= 60; frame++)
        {
            tweens.Update(Frame);
            // Compares the widest swing of the first third with that of the last; the frames
            // between are left out.
            if (frame <= 20) early = MathF.Max(early, MathF.Abs(obj.LocalPosition.X));
            if (frame >= 40) late = MathF.Max(late, MathF.Abs(obj.LocalPosition.X));
        }
        Assert.True(late < early * 0.6f, $"late swings {late} against early {early}");
    }

    [Fact]
    public void Shakes_repeat_exactly_for_the_same_seed()
    {
        // Managers made without a seed must agree too, so the default cannot vary from one to the
        // next.
        Assert.Equal(Record(new TweenManager()), Record(new TweenManager()));
        Assert.Equal(Record(new TweenManager(42)), Record(new TweenManager(42)));
        Assert.NotEqual(Record(new TweenManager(1)), Record(new TweenManager(2)));
    }

    [Fact]
    public void Each_new_shake_takes_a_different_path()
    {
        var tweens = new TweenManager();
        // Both recordings use one manager, so the second shake must not start the random numbers
        // over.
        Assert.NotEqual(Record(tweens), Record(tweens));
    }

    /// <summary>
    /// Keeps the position after each update, including the last, so two recordings are equal only
    /// if they match frame by frame.
    /// </summary>
    private static List<Vector3> Record(TweenManager tweens)
    {
        var obj = ObjectAt(0f);
        var shake = tweens.ShakePosition(obj, 0.5f, new Vector3(1f, 1f, 0f));
        var path = new List<Vector3>();
        while (shake.IsActive)
        {
            tweens.Update(Frame);
            path.Add(obj.LocalPosition);
        }
        return path;
    }
}
