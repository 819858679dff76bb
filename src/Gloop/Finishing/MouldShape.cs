using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Rendering;

namespace Gloop.Finishing;

/// <summary>
/// A mould's own silhouette and where its slime is grabbed, in the drawing's pixels (origin top left,
/// y down), so the slime's mesh and bones fit each mould instead of one grid serving all.
/// The grab points follow the order of the playing screen's bones.
/// </summary>
public sealed class MouldShape : Component
{
    public List<Vector2> Outline { get; set; } = new();
    public List<Vector2> GrabPoints { get; set; } = new();

    /// <summary>A point of the drawing in the picture's local units (centred, y up).</summary>
    public static Vector2 LocalOf(Vector2 pixel, Sprite picture) =>
        new Vector2(pixel.X - picture.PixelWidth / 2f, picture.PixelHeight / 2f - pixel.Y) / Sprite.PixelsPerUnit;
}
