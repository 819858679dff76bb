/*
 * Checks that steady use of a TweenManager allocates nothing on the heap. The constructor builds
 * the scene objects and components up front, so the measured code creates only tweens and
 * sequences. Each test hands one churn method to ThreadAllocations.Steady and requires a result of
 * zero. Both churn methods end with KillAll, so every repetition starts from an empty manager.
 */
using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Rendering;
using Gloop.Engine.Tweening;
using Gloop.Engine.UI;
using Gloop.Tests.Harness;
using Xunit;
using static Gloop.Tests.Tweening.TweenTestKit;

namespace Gloop.Tests.Tweening;

/// <summary>Tweens run every frame of the game, so once the pool has grown they must not feed the collector.</summary>
[Collection(AllocationCountCollection.Name)]
public class TweenAllocationTests
{
    /// <summary>
    /// One shared delegate, so that registering a callback adds no allocation of its own to the
    /// measurement.
    /// </summary>
    private static readonly Action Ignore = () => { };

    private readonly TweenManager _tweens = new();
    private readonly SceneObject[] _objects = new SceneObject[32];
    private readonly SpriteRenderer[] _sprites = new SpriteRenderer[32];
    private readonly Image[] _images = new Image[32];

    public TweenAllocationTests()
    {
        for (int i = 0; i < _objects.Length; i++)
        {
            _objects[i] = ObjectAt(i);
            _sprites[i] = _objects[i].AddComponent<SpriteRenderer>();
            _images[i] = _objects[i].AddComponent<Image>();
        }
    }

    [Fact]
    public void Starting_updating_and_killing_tweens_allocates_nothing_after_warm_up() =>
        Assert.Equal(0, ThreadAllocations.Steady(Churn));

    [Fact]
    public void Starting_and_finishing_sequences_allocates_nothing_after_warm_up() =>
        Assert.Equal(0, ThreadAllocations.Steady(ChurnSequences));

    private void ChurnSequences()
    {
        for (int round = 0; round < 20; round++)
        {
            for (int i = 0; i < _objects.Length; i++)
            {
                var obj = _objects[i];
                var sequence = _tweens.Sequence(obj)
                    .Append(_tweens.LocalMove(obj, Vector3.One, 0.05f))
                    .Join(_tweens.Fade(_sprites[i], 0.5f, 0.05f))
                    .AppendInterval(0.02f)
                    .AppendCallback(Ignore)
                    .Insert(0.01f, _tweens.Scale(obj, 2f, 0.03f))
                    .OnComplete(Ignore);
                // Every fourth sequence is killed before its first update, so a sequence that
                // never ran is exercised as well as one that plays on.
                if (i % 4 == 0) sequence.Kill();
            }
            // Six frames are 0.1 s, longer than the 0.05 s move plus the 0.02 s interval, which
            // leaves room for the surviving sequences to finish within the round.
            _tweens.RunFrames(6);
        }
        _tweens.KillAll();
    }

    private void Churn()
    {
        for (int round = 0; round < 20; round++)
        {
            for (int i = 0; i < _objects.Length; i++)
            {
                var obj = _objects[i];
                _tweens.LocalMove(obj, Vector3.One, 0.1f).SetEase(Ease.InOutBack).OnComplete(Ignore);
                _tweens.LocalMoveX(obj, 1f, 0.05f).SetLoops(3, LoopType.Yoyo).OnStepComplete(Ignore);
                _tweens.LocalMoveY(obj, 1f, 0.2f).SetDelay(0.05f);
                _tweens.LocalMoveZ(obj, 1f, 0f);
                // This one never ends by itself. The kill below reaches 8 of the 32 objects per
                // round, so 24 rotations are left over each time, 480 after 20 rounds, until
                // KillAll removes them.
                _tweens.LocalRotateZ(obj, 90f, 0.1f).SetLoops(-1);
                _tweens.Scale(obj, 2f, 0.1f);
                _tweens.Scale(obj, Vector3.One, 0.1f);
                _tweens.Fade(_sprites[i], 0.5f, 0.1f);
                _tweens.Fill(_images[i], 0.5f, 0.1f);
                _tweens.LocalJump(obj, new Vector3(0f, 1f, 0f), 1f, 2, 0.1f, snapping: true);
                _tweens.ShakePosition(obj, 0.1f, Vector3.One).Kill();
            }
            // Three frames are 0.05 s, so the 0.1 s tweens are halfway when the kills arrive, and
            // the next three frames bring the others to their end.
            _tweens.RunFrames(3);
            for (int i = 0; i < _objects.Length; i += 4)
            {
                _tweens.Kill(_objects[i], complete: true);
                _tweens.KillTarget(_sprites[i]);
            }
            _tweens.RunFrames(3);
        }
        _tweens.KillAll();
    }
}
