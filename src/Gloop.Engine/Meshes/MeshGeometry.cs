using System.Numerics;

namespace Gloop.Engine.Meshes;

/// <summary>
/// A mesh laid over a sprite, at rest: positions in the sprite's local units (centred on its object,
/// y up), texture coordinates (0..1 from the image's top left) and triangles, three vertex indices each.
/// Neighbouring triangles share their vertices, so no deformation can open a gap between them.
/// </summary>
public sealed class MeshGeometry
{
    public MeshGeometry(Vector2 size, Vector2[] positions, Vector2[] texCoords, int[] triangles)
    {
        Size = size;
        Positions = positions;
        TexCoords = texCoords;
        Triangles = triangles;
    }

    /// <summary>The rectangle the mesh was made for, in local units; the image is stretched over it.</summary>
    public Vector2 Size { get; }
    public Vector2[] Positions { get; }
    public Vector2[] TexCoords { get; }
    public int[] Triangles { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Triangles.Length / 3;
}
