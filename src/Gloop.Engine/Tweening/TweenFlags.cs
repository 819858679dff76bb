namespace Gloop.Engine.Tweening;

[Flags]
internal enum TweenFlags : byte
{
    None = 0,
    Alive = 1,

    /// <summary>The delay is over and the start value has been read.</summary>
    Started = 2,

    /// <summary>Positions between the ends are rounded to whole units.</summary>
    Snapping = 4,

    /// <summary>Waiting in a sequence, which starts it when its time comes.</summary>
    Held = 8,
}
