using Gloop.Engine.Core;

namespace Gloop.Engine.Tweening;

/// <summary>
/// The running sequences of one tween manager. Each sequence keeps its own clock from its start and
/// lets each step go when the clock reaches it: a tween is released with the time it overshot, a
/// callback is run. Records and their step lists are pooled, so starting a sequence allocates nothing
/// once the pool has grown. A sequence whose owner is destroyed stops with its tweens, silently.
/// </summary>
internal sealed class TweenSequences
{
    private readonly TweenManager _tweens;
    private readonly List<Record> _records = new();
    private readonly Stack<int> _free = new();
    private int _updates;

    public TweenSequences(TweenManager tweens) => _tweens = tweens;

    public int LiveCount { get; private set; }

    public Sequence Start(SceneObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        int slot;
        if (_free.Count > 0) slot = _free.Pop();
        else
        {
            slot = _records.Count;
            _records.Add(new Record());
        }
        var record = _records[slot];
        record.Owner = owner;
        record.Alive = true;
        record.BornInUpdate = _updates;
        LiveCount++;
        return new Sequence(this, slot, record.Generation);
    }

    public bool IsCurrent(int slot, int generation) => Find(slot, generation) != null;

    public float DurationOf(int slot, int generation) => Find(slot, generation)?.End ?? 0f;

    public void Append(int slot, int generation, Tween tween)
    {
        if (Find(slot, generation) is { } record) Place(record, record.End, tween);
    }

    public void Join(int slot, int generation, Tween tween)
    {
        if (Find(slot, generation) is { } record) Place(record, record.LastStart, tween);
    }

    public void Insert(int slot, int generation, float at, Tween tween)
    {
        CheckTime(at);
        if (Find(slot, generation) is { } record) Place(record, at, tween);
    }

    public void AppendInterval(int slot, int generation, float seconds)
    {
        CheckTime(seconds);
        if (Find(slot, generation) is { } record) record.End += seconds;
    }

    /// <param name="at">The time from the start, or null for the end of what is placed so far.</param>
    public void InsertCallback(int slot, int generation, float? at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (at is { } time) CheckTime(time);
        if (Find(slot, generation) is not { } record) return;
        float when = at ?? record.End;
        record.Steps.Add(new Step { At = when, Callback = callback });
        record.Pending++;
        record.End = MathF.Max(record.End, when);
    }

    public void SetOnComplete(int slot, int generation, Action callback)
    {
        if (Find(slot, generation) is { } record) record.OnComplete = callback;
    }

    public void Kill(int slot, int generation)
    {
        if (Find(slot, generation) is { } record) Free(slot, record, killMembers: true);
    }

    /// <summary>
    /// Called as the manager's update begins: sequences started from here on first move on the next
    /// one, as tweens do, and a sequence whose owner is gone stops before its tweens move again.
    /// </summary>
    public void BeginUpdate()
    {
        _updates++;
        for (int slot = 0; slot < _records.Count; slot++)
            if (_records[slot] is { Alive: true, Owner.IsDestroyed: true } record) Free(slot, record, killMembers: true);
    }

    /// <summary>Runs after the tweens of the frame have moved, so a step due now sees the steps before it landed.</summary>
    public void Update(float deltaSeconds)
    {
        for (int slot = 0; slot < _records.Count; slot++)
        {
            var record = _records[slot];
            if (!record.Alive || record.BornInUpdate == _updates) continue;
            record.Clock += deltaSeconds;
            if (!RunDueSteps(slot, record)) continue;
            if (record.Clock < record.End || record.Pending > 0) continue;
            var onComplete = record.OnComplete;
            var owner = record.Owner!;
            Free(slot, record, killMembers: false);
            _tweens.Call(onComplete, "OnComplete of a sequence", owner);
        }
    }

    public void KillAll()
    {
        for (int slot = 0; slot < _records.Count; slot++)
            if (_records[slot].Alive) Free(slot, _records[slot], killMembers: true);
    }

    /// <returns>False when a callback killed the sequence.</returns>
    private bool RunDueSteps(int slot, Record record)
    {
        int generation = record.Generation;
        var steps = record.Steps;
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            if (step.Done || step.At > record.Clock) continue;
            step.Done = true;
            steps[i] = step;
            record.Pending--;
            if (step.Callback != null) _tweens.Call(step.Callback, "a callback of a sequence", record.Owner!);
            else _tweens.Release(step.Tween, record.Clock - step.At);
            if (record.Generation != generation) return false;
        }
        return true;
    }

    private void Place(Record record, float at, Tween tween)
    {
        // A default handle is inert here as everywhere.
        if (tween.Manager == null) return;
        if (tween.Manager != _tweens) throw new InvalidOperationException("A sequence takes only tweens of its own manager.");
        float length = _tweens.Hold(tween);
        record.Steps.Add(new Step { At = at, Tween = tween });
        record.Pending++;
        record.LastStart = at;
        // An endless tween never ends; the sequence ends when everything else has.
        if (!float.IsPositiveInfinity(length)) record.End = MathF.Max(record.End, at + length);
    }

    private void Free(int slot, Record record, bool killMembers)
    {
        if (killMembers)
            foreach (var step in record.Steps)
                step.Tween.Kill();
        record.Reset();
        _free.Push(slot);
        LiveCount--;
    }

    private Record? Find(int slot, int generation)
    {
        if ((uint)slot >= (uint)_records.Count) return null;
        var record = _records[slot];
        return record.Alive && record.Generation == generation ? record : null;
    }

    private static void CheckTime(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A time in a sequence must be finite and not negative.");
    }

    private struct Step
    {
        public float At;
        public Tween Tween;
        public Action? Callback;
        public bool Done;
    }

    private sealed class Record
    {
        public readonly List<Step> Steps = new();

        // Generation 0 is never live, so a default handle is inert.
        public int Generation = 1;
        public bool Alive;
        public SceneObject? Owner;
        public float Clock;
        public float End;
        public float LastStart;
        public int BornInUpdate;
        public Action? OnComplete;

        /// <summary>Steps not yet let go.</summary>
        public int Pending;

        public void Reset()
        {
            Steps.Clear();
            Generation = Generation == int.MaxValue ? 1 : Generation + 1;
            Alive = false;
            Owner = null;
            Clock = End = LastStart = 0f;
            Pending = 0;
            OnComplete = null;
        }
    }
}
