using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Rendering;
using Gloop.Engine.UI;

namespace Gloop.Engine.Tweening;

/// <summary>
/// Starts and runs tweens. A tween starts when created, reads its start value once its delay is over
/// and advances on each <see cref="Update"/>. Callbacks may start or kill tweens at any time; a tween
/// started during an update first moves on the next one. Tweens on a destroyed object are dropped
/// silently. Starting a tween allocates nothing once the pool has grown, unless a callback is given.
/// </summary>
public sealed class TweenManager : IFrameStep, IRemovalListener
{
    private const uint DefaultSeed = 0x5EED;
    private const string CompleteOfTween = nameof(Tween.OnComplete) + " of a tween";
    private const string StepCompleteOfTween = nameof(Tween.OnStepComplete) + " of a tween";

    private readonly TweenStore _store = new();
    private readonly Action<string, Exception>? _onFault;
    private readonly TweenSequences _sequences;
    // The tweens a completing kill is about to finish, as a stack: OnComplete may kill completing again,
    // and that call works above its caller's part. Each manager owns its own, so once grown it stays
    // grown: a process-wide pool may be emptied by a collection set off elsewhere, and the next kill allocates.
    private readonly List<(int Slot, int Generation)> _completing = new();
    private uint _shakeSeed;

    public TweenManager() : this(DefaultSeed) { }

    /// <param name="onFault">Told of a callback that throws, which then spares the other tweens; without it the fault goes to the caller.</param>
    public TweenManager(Action<string, Exception> onFault) : this(DefaultSeed)
    {
        _onFault = onFault;
    }

    /// <param name="randomSeed">Seeds the shakes, so the same seed gives the same shakes.</param>
    public TweenManager(uint randomSeed)
    {
        _shakeSeed = randomSeed;
        _sequences = new TweenSequences(this);
    }

    public int ActiveCount => _store.LiveCount;

    public void Update(float deltaSeconds)
    {
        if (_store.IsWalking) throw new InvalidOperationException("Tweens cannot be updated from inside a tween callback.");
        _store.IsWalking = true;
        _sequences.BeginUpdate();
        try
        {
            // Tweens started by callbacks land beyond this count and wait for the next update.
            int count = _store.Count;
            for (int i = 0; i < count; i++)
            {
                ref TweenMotion m = ref _store.Motions[i];
                if (!m.IsAlive) continue;
                if (m.Owner.IsDestroyed)
                {
                    _store.Free(i);
                    continue;
                }
                // A tween waiting in a sequence keeps still until the sequence lets it go.
                if ((m.Flags & TweenFlags.Held) == 0) Advance(i, deltaSeconds);
            }
            _sequences.Update(deltaSeconds);
        }
        finally
        {
            _store.IsWalking = false;
            _store.CompactIfWorthwhile();
        }
    }

    FrameStage IFrameStep.Stage => FrameStage.Motion;

    void IFrameStep.Step(float deltaTime) => Update(deltaTime);

    void IRemovalListener.OnRemoved(object objectOrComponent) => KillTarget(objectOrComponent);

    // ---- starting tweens ----

    public Tween LocalMove(SceneObject target, Vector3 to, float duration) =>
        Start(TweenKind.LocalMove, target, target, to, duration);

    public Tween LocalMoveX(SceneObject target, float to, float duration) =>
        Start(TweenKind.LocalMoveX, target, target, new Vector3(to, 0f, 0f), duration);

    public Tween LocalMoveY(SceneObject target, float to, float duration) =>
        Start(TweenKind.LocalMoveY, target, target, new Vector3(to, 0f, 0f), duration);

    public Tween LocalMoveZ(SceneObject target, float to, float duration) =>
        Start(TweenKind.LocalMoveZ, target, target, new Vector3(to, 0f, 0f), duration);

    /// <summary>Turns about z the shorter way round, and lands on exactly <paramref name="toDegrees"/>.</summary>
    public Tween LocalRotateZ(SceneObject target, float toDegrees, float duration) =>
        Start(TweenKind.LocalRotateZ, target, target, new Vector3(toDegrees, 0f, 0f), duration);

    /// <summary>Scales all three axes to <paramref name="to"/>.</summary>
    public Tween Scale(SceneObject target, float to, float duration) =>
        Start(TweenKind.Scale, target, target, new Vector3(to), duration);

    public Tween Scale(SceneObject target, Vector3 to, float duration) =>
        Start(TweenKind.Scale, target, target, to, duration);

    /// <summary>Tweens the colour's alpha; the other channels stay free for others to change.</summary>
    public Tween Fade(SpriteRenderer target, float toAlpha, float duration) =>
        Start(TweenKind.Fade, OwnerOf(target), target, new Vector3(toAlpha, 0f, 0f), duration);

    public Tween Fill(Image target, float to, float duration) =>
        Start(TweenKind.Fill, OwnerOf(target), target, new Vector3(to, 0f, 0f), duration);

    /// <summary>
    /// Moves to <paramref name="to"/> in <paramref name="jumps"/> hops that rise <paramref name="power"/>
    /// above the straight line on y, ending exactly at <paramref name="to"/>.
    /// </summary>
    public Tween LocalJump(SceneObject target, Vector3 to, float power, int jumps, float duration, bool snapping = false) =>
        Start(TweenKind.LocalJump, target, target, to, duration, snapping, jump: new JumpArc(power, jumps));

    /// <summary>
    /// Shakes the local position about where the object stood when the shake began, and ends there.
    /// <paramref name="vibrato"/> is swings per second, <paramref name="randomness"/> how many degrees
    /// each swing may turn off the line, and <paramref name="fadeOut"/> shrinks the swings towards the end.
    /// </summary>
    public Tween ShakePosition(SceneObject target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        _shakeSeed = RandomBits.Mix(_shakeSeed + 1u);
        var path = new ShakePath(strength, duration, vibrato, randomness, fadeOut, _shakeSeed);
        return Start(TweenKind.Shake, target, target, Vector3.Zero, duration, snapping, shake: path);
    }

    // ---- sequences ----

    /// <summary>
    /// Starts an empty sequence, to be filled at once with the tweens and callbacks it runs. It stops,
    /// with its tweens and without callbacks, when <paramref name="owner"/> is destroyed.
    /// </summary>
    public Sequence Sequence(SceneObject owner) => _sequences.Start(owner);

    public int ActiveSequenceCount => _sequences.LiveCount;

    // ---- killing tweens ----

    /// <summary>
    /// Kills the tweens of one object or component. With <paramref name="complete"/> each first lands on
    /// its end value (endless loops: the end of the current play) and runs OnComplete.
    /// </summary>
    /// <returns>How many tweens were killed.</returns>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return complete ? KillCompleting(target) : KillSilently(target);
    }

    /// <summary>Kills a destroyed target's tweens without running any callback.</summary>
    public void KillTarget(object target) => KillSilently(target);

    /// <summary>Kills every tween and sequence without running any callback.</summary>
    public void KillAll()
    {
        _sequences.KillAll();
        _store.FreeAll();
    }

    // ---- what handles call ----

    internal bool IsCurrent(int slot, int generation) => _store.TryGetIndex(slot, generation, out _);

    internal void SetEase(int slot, int generation, Ease ease)
    {
        if (!KnownValues<Ease>.Contains(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        if (_store.TryGetIndex(slot, generation, out int index)) _store.Motions[index].Ease = ease;
    }

    internal void SetDelay(int slot, int generation, float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be finite and not negative.");
        if (!_store.TryGetIndex(slot, generation, out int index)) return;
        ref TweenMotion m = ref _store.Motions[index];
        if ((m.Flags & TweenFlags.Started) == 0) m.Elapsed = -seconds;
    }

    internal void SetLoops(int slot, int generation, int loops, LoopType type)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are -1 (endless) or a number of plays of at least 1.");
        if (!KnownValues<LoopType>.Contains(type)) throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown loop type.");
        if (!_store.TryGetIndex(slot, generation, out int index)) return;
        ref TweenMotion m = ref _store.Motions[index];
        m.Loops = loops;
        m.LoopType = type;
    }

    internal void SetOnComplete(int slot, int generation, Action callback)
    {
        if (_store.TryGetIndex(slot, generation, out int index)) _store.Extras[index].OnComplete = callback;
    }

    internal void SetOnStepComplete(int slot, int generation, Action callback)
    {
        if (_store.TryGetIndex(slot, generation, out int index)) _store.Extras[index].OnStepComplete = callback;
    }

    internal void Kill(int slot, int generation, bool complete)
    {
        if (!_store.TryGetIndex(slot, generation, out int index)) return;
        if (complete) Finish(index);
        else _store.Free(index);
    }

    /// <summary>Takes a tween that has not begun into a sequence, which lets it go later.</summary>
    /// <returns>Its delay and all its plays in seconds; infinite for an endless one.</returns>
    internal float Hold(Tween tween)
    {
        if (!_store.TryGetIndex(tween.Slot, tween.Generation, out int index)) return 0f;
        ref TweenMotion m = ref _store.Motions[index];
        if ((m.Flags & (TweenFlags.Started | TweenFlags.Held)) != 0)
            throw new InvalidOperationException("Only a tween that has not begun and is in no other sequence can join a sequence.");
        m.Flags |= TweenFlags.Held;
        return m.Loops < 0 ? float.PositiveInfinity : -m.Elapsed + m.Duration * m.Loops;
    }

    /// <summary>Lets a held tween go as if it had been started <paramref name="overshoot"/> seconds ago.</summary>
    internal void Release(Tween tween, float overshoot)
    {
        if (!_store.TryGetIndex(tween.Slot, tween.Generation, out int index)) return;
        _store.Motions[index].Flags &= ~TweenFlags.Held;
        Advance(index, overshoot);
    }

    // ---- internals ----

    private void Advance(int index, float deltaSeconds)
    {
        ref TweenMotion m = ref _store.Motions[index];
        m.Elapsed += deltaSeconds;
        if (m.Elapsed < 0f) return;
        if ((m.Flags & TweenFlags.Started) == 0) TweenProperties.Begin(ref m);
        if (m.Elapsed < m.Duration) TweenProperties.Apply(ref m, in _store.Extras[index], Progress(in m));
        else EndPlays(index);
    }

    private Tween Start(TweenKind kind, SceneObject owner, object target, Vector3 to, float duration,
        bool snapping = false, JumpArc jump = default, ShakePath shake = default)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A duration must be finite and not negative.");
        var motion = new TweenMotion
        {
            Owner = owner,
            Target = target,
            To = to,
            Duration = duration,
            Rate = duration > 0f ? 1f / duration : 0f,
            Loops = 1,
            Kind = kind,
            Ease = Easing.Default,
            Flags = TweenFlags.Alive | (snapping ? TweenFlags.Snapping : TweenFlags.None),
        };
        int slot = _store.Add(in motion, in jump, in shake, out int generation);
        return new Tween(this, slot, generation);
    }

    private static SceneObject OwnerOf(Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.SceneObject;
    }

    private static float Progress(in TweenMotion m)
    {
        float t = m.Elapsed * m.Rate;
        return Easing.Evaluate(m.Ease, m.IsBackward(m.CompletedLoops) ? 1f - t : t);
    }

    /// <summary>
    /// Lands each play that the elapsed time has passed, runs its callbacks and carries the overshoot
    /// into the next play, so long chains of loops keep time.
    /// </summary>
    private void EndPlays(int index)
    {
        ref TweenMotion m = ref _store.Motions[index];
        while (true)
        {
            TweenProperties.Apply(ref m, in _store.Extras[index], m.IsBackward(m.CompletedLoops) ? 0f : 1f);
            m.CompletedLoops++;
            m.Elapsed -= m.Duration;
            var onStep = _store.Extras[index].OnStepComplete;
            var owner = m.Owner;
            if (m.IsFinishedAfter(m.CompletedLoops))
            {
                var onComplete = _store.Extras[index].OnComplete;
                _store.Free(index);
                Call(onStep, StepCompleteOfTween, owner);
                Call(onComplete, CompleteOfTween, owner);
                return;
            }
            if (onStep != null)
            {
                int slot = _store.Extras[index].Slot;
                int generation = _store.GenerationOf(slot);
                Call(onStep, StepCompleteOfTween, owner);
                if (!_store.TryGetIndex(slot, generation, out _)) return;
                m = ref _store.Motions[index];
            }
            // A zero-length play ends once per update; otherwise an endless one would never let go.
            if (m.Duration <= 0f)
            {
                m.Elapsed = 0f;
                return;
            }
            if (m.Elapsed < m.Duration)
            {
                TweenProperties.Apply(ref m, in _store.Extras[index], Progress(in m));
                return;
            }
        }
    }

    /// <summary>Lands the tween on where it would end and runs OnComplete.</summary>
    private void Finish(int index)
    {
        ref TweenMotion m = ref _store.Motions[index];
        if ((m.Flags & TweenFlags.Started) == 0) TweenProperties.Begin(ref m);
        TweenProperties.Apply(ref m, in _store.Extras[index], m.IsBackward(m.LastPlay) ? 0f : 1f);
        var onComplete = _store.Extras[index].OnComplete;
        var owner = m.Owner;
        _store.Free(index);
        Call(onComplete, CompleteOfTween, owner);
    }

    /// <summary>Runs game code; with a fault handler a throw is reported and the other tweens go on.</summary>
    /// <param name="what">Which callback, for the report: "OnComplete of a tween".</param>
    internal void Call(Action? callback, string what, SceneObject owner)
    {
        if (callback == null) return;
        if (_onFault == null)
        {
            callback();
            return;
        }
        try
        {
            callback();
        }
        catch (Exception e)
        {
            _onFault($"{what} on {owner.PathName} ({FaultSource.Of(callback)})", e);
        }
    }

    private int KillSilently(object target)
    {
        int killed = 0;
        for (int slot = _store.NewestSlotOf(target); slot != TweenStore.None; killed++)
        {
            int older = _store.OlderSlotOfSameTarget(slot);
            _store.Free(_store.IndexOf(slot));
            slot = older;
        }
        return killed;
    }

    private int KillCompleting(object target)
    {
        // OnComplete may start or kill tweens of this same target, so take the list down first.
        int start = _completing.Count;
        try
        {
            for (int slot = _store.NewestSlotOf(target); slot != TweenStore.None; slot = _store.OlderSlotOfSameTarget(slot))
                _completing.Add((slot, _store.GenerationOf(slot)));

            // Oldest first, so the newest tween's end value is the one left standing.
            int killed = 0;
            for (int i = _completing.Count - 1; i >= start; i--)
            {
                var (slot, generation) = _completing[i];
                if (!_store.TryGetIndex(slot, generation, out int index)) continue;
                Finish(index);
                killed++;
            }
            return killed;
        }
        finally
        {
            _completing.RemoveRange(start, _completing.Count - start);
        }
    }
}
