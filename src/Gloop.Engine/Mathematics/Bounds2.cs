using System.Numerics;

namespace Gloop.Engine.Mathematics;

/// <summary>An axis-aligned box in the plane; containment includes the edges.</summary>
public readonly record struct Bounds2(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    public bool Contains(Vector3 p) => Contains(new Vector2(p.X, p.Y));

    /// <summary>The axis-aligned box around a centred rectangle of the given size after rotation and scale.</summary>
    public static Bounds2 OfRotatedRect(Vector2 center, Vector2 size, float rotationDegrees)
    {
        float r = rotationDegrees * (MathF.PI / 180f);
        float c = MathF.Abs(MathF.Cos(r)), s = MathF.Abs(MathF.Sin(r));
        float hw = MathF.Abs(size.X) * 0.5f, hh = MathF.Abs(size.Y) * 0.5f;
        var half = new Vector2(hw * c + hh * s, hw * s + hh * c);
        return new Bounds2(center - half, center + half);
    }
}
