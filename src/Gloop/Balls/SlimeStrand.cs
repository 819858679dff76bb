using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Rendering;

namespace Gloop.Balls;

/// <summary>
/// The slime between two pieces of a ball. It spans their centres and thins as it lengthens, keeping
/// its area as slime keeps its volume, so a pulled piece looks drawn out of the ball rather than torn
/// off. Its outline is a second, wider strand drawn under every fill of the ball, so the ball keeps
/// one outline around its whole shape however it is pulled.
/// </summary>
public sealed class SlimeStrand : Behaviour
{
    public SceneObject from = null!;
    public SceneObject to = null!;
    public SceneObject outline = null!;

    /// <summary>World units across at the length the strand has when both pieces are at home.</summary>
    public float thickness = 0.8f;
    public float thinnest = 0.14f;
    public float outlineWidth = 0.06f;

    private float _restLength;

    public override void Start()
    {
        _restLength = MathF.Max(Span().Length(), 0.01f);
        Update();
    }

    public override void Update()
    {
        float length = Span().Length();
        float across = Math.Clamp(thickness * MathF.Sqrt(_restLength / MathF.Max(length, 1e-3f)), thinnest, thickness);
        Place(SceneObject, length, across);
        Place(outline, length, across + 2f * outlineWidth);
    }

    private Vector2 Span()
    {
        var a = from.LocalPosition;
        var b = to.LocalPosition;
        return new Vector2(b.X - a.X, b.Y - a.Y);
    }

    private void Place(SceneObject strand, float length, float across)
    {
        var a = from.LocalPosition;
        var span = Span();
        var sprite = strand.GetComponent<SpriteRenderer>()!.Sprite!;
        strand.LocalPosition = new Vector3(a.X + span.X * 0.5f, a.Y + span.Y * 0.5f, a.Z);
        strand.LocalRotation = MathF.Atan2(span.Y, span.X) * (180f / MathF.PI);
        strand.LocalScale = new Vector3(length / sprite.WorldWidth, across / sprite.WorldHeight, 1f);
    }
}
