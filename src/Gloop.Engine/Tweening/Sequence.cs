namespace Gloop.Engine.Tweening;

/// <summary>
/// A handle on a running sequence: a timeline of tweens and callbacks, each at its own time from the
/// sequence's start, so a many-step animation reads as its steps. A tween given to a sequence waits
/// until its time comes, then reads its start value and runs as any tween does. Sequences are pooled
/// like tweens: once a sequence completes or is killed its handle goes inert, and every call on it
/// does nothing, even when the pool has handed the same place to a new sequence. A tween's delay and
/// loops count towards the sequence's length as they stand when it is handed over, so set them first;
/// an endless tween runs on but holds nothing after it.
/// </summary>
public readonly struct Sequence
{
    private readonly TweenSequences? _sequences;
    private readonly int _slot;
    private readonly int _generation;

    internal Sequence(TweenSequences sequences, int slot, int generation)
    {
        _sequences = sequences;
        _slot = slot;
        _generation = generation;
    }

    public bool IsActive => _sequences != null && _sequences.IsCurrent(_slot, _generation);

    /// <summary>Seconds from the start to the end of the last step placed so far.</summary>
    public float Duration => _sequences?.DurationOf(_slot, _generation) ?? 0f;

    /// <summary>Starts the tween when everything placed so far has ended.</summary>
    public Sequence Append(Tween tween)
    {
        _sequences?.Append(_slot, _generation, tween);
        return this;
    }

    /// <summary>Starts the tween together with the tween placed last.</summary>
    public Sequence Join(Tween tween)
    {
        _sequences?.Join(_slot, _generation, tween);
        return this;
    }

    /// <summary>Starts the tween <paramref name="atSeconds"/> after the sequence starts.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        _sequences?.Insert(_slot, _generation, atSeconds, tween);
        return this;
    }

    /// <summary>Waits that long before whatever is appended next.</summary>
    public Sequence AppendInterval(float seconds)
    {
        _sequences?.AppendInterval(_slot, _generation, seconds);
        return this;
    }

    /// <summary>Runs the callback when everything placed so far has ended.</summary>
    public Sequence AppendCallback(Action callback)
    {
        _sequences?.InsertCallback(_slot, _generation, null, callback);
        return this;
    }

    /// <summary>Runs the callback <paramref name="atSeconds"/> after the sequence starts.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        _sequences?.InsertCallback(_slot, _generation, atSeconds, callback);
        return this;
    }

    /// <summary>Runs once, when the last step has been reached.</summary>
    public Sequence OnComplete(Action callback)
    {
        _sequences?.SetOnComplete(_slot, _generation, callback);
        return this;
    }

    /// <summary>Stops the sequence and every tween in it, without running any callback.</summary>
    public void Kill() => _sequences?.Kill(_slot, _generation);
}
