using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Mathematics;

namespace Gloop.Engine.Physics;

/// <summary>A box in the object's local space; its bounds are the world box around it after rotation and scale.</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }
    public bool Enabled { get; set; } = true;

    public Bounds2 Bounds
    {
        get
        {
            var go = SceneObject;
            var centre = go.TransformPoint(new Vector3(Offset, 0f));
            var parentScale = go.Parent?.LossyScale ?? Vector3.One;
            // TransformPoint already applied this object's scale to the offset; the size needs the full chain.
            var s = parentScale * go.LocalScale;
            return Bounds2.OfRotatedRect(new Vector2(centre.X, centre.Y), new Vector2(Size.X * s.X, Size.Y * s.Y), go.Rotation);
        }
    }
}
