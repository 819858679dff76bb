using Gloop.Engine.Rendering;

namespace Gloop.Engine.Meshes;

/// <summary>
/// A small picture stuck on a sprite mesh: it sits on its anchor and rides every bend, drawn with the
/// mesh and just above it. It keeps its own shape: a charm on stretched slime is carried, not stretched.
/// </summary>
public sealed class MeshPin
{
    public MeshPin(Sprite sprite, MeshAnchor anchor, float size, float rotation)
    {
        Sprite = sprite;
        Anchor = anchor;
        Size = size;
        Rotation = rotation;
    }

    public Sprite Sprite { get; }
    public MeshAnchor Anchor { get; }

    /// <summary>The picture's longer side in world units.</summary>
    public float Size { get; }

    /// <summary>Degrees anticlockwise.</summary>
    public float Rotation { get; }
}
