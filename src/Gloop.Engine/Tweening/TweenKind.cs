namespace Gloop.Engine.Tweening;

/// <summary>Which property a tween drives; the update loop switches on it instead of calling through an interface.</summary>
internal enum TweenKind : byte
{
    LocalMove,
    LocalMoveX,
    LocalMoveY,
    LocalMoveZ,
    LocalRotateZ,
    Scale,
    Fade,
    Fill,
    LocalJump,
    Shake,
}
