using System.Numerics;
using System.Runtime.CompilerServices;
using Gloop.Engine.Rendering;
using Gloop.Engine.UI;

namespace Gloop.Engine.Tweening;

/// <summary>
/// Reads and writes the property each kind of tween drives. Interpolation is written so that
/// progress 0 and 1 give the start and end values exactly, which is how tweens land without drift.
/// </summary>
internal static class TweenProperties
{
    /// <summary>Reads the start value; runs when the delay is over, not when the tween is created.</summary>
    public static void Begin(ref TweenMotion m)
    {
        m.Flags |= TweenFlags.Started;
        switch (m.Kind)
        {
            case TweenKind.LocalMove:
            case TweenKind.LocalJump:
            case TweenKind.Shake:
                m.From = m.Owner.LocalPosition;
                break;
            case TweenKind.LocalMoveX: m.From.X = m.Owner.LocalPosition.X; break;
            case TweenKind.LocalMoveY: m.From.X = m.Owner.LocalPosition.Y; break;
            case TweenKind.LocalMoveZ: m.From.X = m.Owner.LocalPosition.Z; break;
            case TweenKind.LocalRotateZ: m.From.X = m.Owner.LocalRotation; break;
            case TweenKind.Scale: m.From = m.Owner.LocalScale; break;
            case TweenKind.Fade: m.From.X = ((SpriteRenderer)m.Target).Color.A; break;
            case TweenKind.Fill: m.From.X = ((Image)m.Target).FillAmount; break;
        }
    }

    /// <summary>Writes the value at eased progress <paramref name="e"/> (0 = start, 1 = end).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Apply(ref TweenMotion m, in TweenExtras extras, float e)
    {
        var owner = m.Owner;
        switch (m.Kind)
        {
            case TweenKind.LocalMove:
                owner.LocalPosition = Lerp(m.From, m.To, e);
                break;
            case TweenKind.LocalMoveX:
                owner.LocalPosition = owner.LocalPosition with { X = Lerp(m.From.X, m.To.X, e) };
                break;
            case TweenKind.LocalMoveY:
                owner.LocalPosition = owner.LocalPosition with { Y = Lerp(m.From.X, m.To.X, e) };
                break;
            case TweenKind.LocalMoveZ:
                owner.LocalPosition = owner.LocalPosition with { Z = Lerp(m.From.X, m.To.X, e) };
                break;
            case TweenKind.LocalRotateZ:
                owner.LocalRotation = RotateShorterWay(m.From.X, m.To.X, e);
                break;
            case TweenKind.Scale:
                owner.LocalScale = Lerp(m.From, m.To, e);
                break;
            case TweenKind.Fade:
            {
                var renderer = (SpriteRenderer)m.Target;
                renderer.Color = renderer.Color.WithAlpha(Lerp(m.From.X, m.To.X, e));
                break;
            }
            case TweenKind.Fill:
                ((Image)m.Target).FillAmount = Lerp(m.From.X, m.To.X, e);
                break;
            case TweenKind.LocalJump:
                owner.LocalPosition = Snap(m, e, Lerp(m.From, m.To, e) + new Vector3(0f, extras.Jump.HeightAt(e), 0f));
                break;
            case TweenKind.Shake:
                owner.LocalPosition = Snap(m, e, m.From + extras.Shake.OffsetAt(e));
                break;
        }
    }

    private static float Lerp(float from, float to, float e) => from * (1f - e) + to * e;

    private static Vector3 Lerp(Vector3 from, Vector3 to, float e) => from * (1f - e) + to * e;

    /// <summary>Turns through the smaller angle; the ends are the exact values asked for, not wrapped ones.</summary>
    private static float RotateShorterWay(float from, float to, float e)
    {
        if (e == 0f) return from;
        if (e == 1f) return to;
        float turn = (to - from) % 360f;
        if (turn > 180f) turn -= 360f;
        else if (turn <= -180f) turn += 360f;
        return from + turn * e;
    }

    /// <summary>Rounds the positions in between to whole units; the ends stay exact.</summary>
    private static Vector3 Snap(in TweenMotion m, float e, Vector3 position)
    {
        if ((m.Flags & TweenFlags.Snapping) == 0 || e == 0f || e == 1f) return position;
        return new Vector3(MathF.Round(position.X), MathF.Round(position.Y), MathF.Round(position.Z));
    }
}
