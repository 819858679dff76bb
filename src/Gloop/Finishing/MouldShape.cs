using System.Numerics;
using Gloop.Engine.Core;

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
}
