using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Mathematics;

namespace Gloop.Engine.UI;

/// <summary>The size of a UI element in canvas units; its centre is the object's position in the canvas.</summary>
public sealed class RectTransform : Component
{
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>The element's box in canvas units, after the scale and rotation of its chain.</summary>
    public Bounds2 CanvasBounds
    {
        get
        {
            var p = SceneObject.Position;
            var s = SceneObject.LossyScale;
            return Bounds2.OfRotatedRect(new Vector2(p.X, p.Y), new Vector2(Size.X * s.X, Size.Y * s.Y), SceneObject.Rotation);
        }
    }
}
