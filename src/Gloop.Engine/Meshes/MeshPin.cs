using Gloop.Engine.Rendering;

namespace Gloop.Engine.Meshes;

/// <summary>
/// A small picture stuck on a sprite mesh: it sits on its anchor and rides every bend, drawn with the
/// mesh and just above it. It keeps its own shape: a charm on stretched slime is carried, not stretched.
/// </summary>
/// <param name="Size">The picture's longer side in world units.</param>
/// <param name="Rotation">Degrees anticlockwise.</param>
public sealed record MeshPin(Sprite Sprite, MeshAnchor Anchor, float Size, float Rotation);
