namespace Gloop.Engine.Tweening;

/// <summary>
/// A handle on a running tween. Tweens are pooled, so the handle carries the generation of the
/// slot it was given: once that tween finishes or is killed the slot moves on and the handle goes
/// inert, and every call on it does nothing. The default handle is inert too.
/// Setters return the handle so a tween reads as one chain.
/// </summary>
public readonly struct Tween
{
    private readonly TweenManager? _manager;
    private readonly int _slot;
    private readonly int _generation;

    internal Tween(TweenManager manager, int slot, int generation)
    {
        _manager = manager;
        _slot = slot;
        _generation = generation;
    }

    internal TweenManager? Manager => _manager;
    internal int Slot => _slot;
    internal int Generation => _generation;

    public bool IsActive => _manager != null && _manager.IsCurrent(_slot, _generation);

    public Tween SetEase(Ease ease)
    {
        _manager?.SetEase(_slot, _generation, ease);
        return this;
    }

    /// <summary>Holds the tween before it reads its start value; only before it has begun.</summary>
    public Tween SetDelay(float seconds)
    {
        _manager?.SetDelay(_slot, _generation, seconds);
        return this;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times in all, or forever with -1.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        _manager?.SetLoops(_slot, _generation, loops, type);
        return this;
    }

    /// <summary>Runs once, when the last play ends (or on a completing kill).</summary>
    public Tween OnComplete(Action callback)
    {
        _manager?.SetOnComplete(_slot, _generation, callback);
        return this;
    }

    /// <summary>Runs after every play, the last one included (just before <see cref="OnComplete"/>).</summary>
    public Tween OnStepComplete(Action callback)
    {
        _manager?.SetOnStepComplete(_slot, _generation, callback);
        return this;
    }

    /// <summary>Stops the tween where it is, or, with <paramref name="complete"/>, at its end value with OnComplete run.</summary>
    public void Kill(bool complete = false) => _manager?.Kill(_slot, _generation, complete);
}
