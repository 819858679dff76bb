namespace Gloop.Engine.Tweening;

/// <summary>The part of a tween the update loop seldom needs, kept apart from <see cref="TweenMotion"/>.</summary>
internal struct TweenExtras
{
    /// <summary>The handle slot that points back at this entry.</summary>
    public int Slot;
    public Action? OnComplete;
    public Action? OnStepComplete;
    public JumpArc Jump;
    public ShakePath Shake;
}
