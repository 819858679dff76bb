using Gloop.Engine.Meshes;
using Gloop.Host.Frames;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Draws a sprite mesh as textured triangles, in the same pixel space and with the same blending as the
/// sprite batch, so a mesh sits among the sprites by its layer and order, and its pins right over it
/// (placed from the same skinned vertices, so they never lag a bend). A mesh with a rim gets its
/// silhouette drawn first, grown a rim's width all round: however a stretch squeezes the drawing's
/// own outline, the bent shape keeps an outline of at least that width. The vertex and index arrays
/// grow to the largest mesh seen and are reused, so a frame allocates nothing.
/// </summary>
public sealed class MeshDrawing
{
    private readonly GraphicsDevice _device;
    private readonly SpriteTextures _sprites;
    // The sprite batch's own effect (texture times colour): the software renderer runs that on its fast
    // 8-bit path, where the general effect's unused fog and lighting terms keep it on the slow one.
    private readonly SpriteEffect _effect;
    private readonly RimSilhouettes _silhouettes;
    private VertexPositionColorTexture[] _rim = Array.Empty<VertexPositionColorTexture>();
    private short[] _rimIndices = Array.Empty<short>();
    private System.Numerics.Vector2[] _outward = Array.Empty<System.Numerics.Vector2>();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<MeshGeometry, VertexDistances> _edgeDistances = new();
    private VertexPositionColorTexture[] _vertices = Array.Empty<VertexPositionColorTexture>();
    private short[] _indices = Array.Empty<short>();
    private VertexPositionColorTexture[] _pins = Array.Empty<VertexPositionColorTexture>();
    private short[] _pinIndices = Array.Empty<short>();

    public MeshDrawing(GraphicsDevice device, SpriteTextures sprites)
    {
        _device = device;
        _sprites = sprites;
        _silhouettes = new RimSilhouettes(device);
        _effect = new SpriteEffect(device);
    }

    /// <param name="worldToPixels">Maps world units to the render target's pixels, as the sprites are placed.</param>
    /// <param name="pixelsPerUnit">How many pixels a world unit covers, to pick a sharp texture size.</param>
    /// <param name="rasterizer">The sprite batch's, so a clip to part of the window holds for the mesh too.</param>
    public void Draw(SpriteMesh mesh, Matrix worldToPixels, float pixelsPerUnit, RasterizerState rasterizer)
    {
        var positions = mesh.Vertices;
        var texCoords = mesh.TexCoords;
        var triangles = mesh.Triangles;
        if (triangles.IsEmpty || mesh.Color.A <= 0f) return;

        var size = mesh.Geometry!.Size;
        var scale = mesh.SceneObject.LossyScale;
        float longer = MathF.Max(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y)) * pixelsPerUnit;
        if (longer < 0.5f) return;
        var texture = _sprites.Get(mesh.Sprite!, longer);

        if (_vertices.Length < positions.Length) _vertices = new VertexPositionColorTexture[positions.Length];
        if (_indices.Length < triangles.Length) _indices = new short[triangles.Length];
        var tint = SceneRenderer.ToXna(mesh.Color);
        for (int i = 0; i < positions.Length; i++)
            _vertices[i] = new VertexPositionColorTexture(new Vector3(positions[i].X, positions[i].Y, 0f), tint, new Vector2(texCoords[i].X, texCoords[i].Y));
        for (int i = 0; i < triangles.Length; i++) _indices[i] = (short)triangles[i];

        _effect.TransformMatrix = worldToPixels;
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = rasterizer;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        if (mesh.RimWidth > 0f) DrawRim(mesh, texture, positions.Length, triangles.Length);
        Use(texture);
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, positions.Length, _indices, 0, triangles.Length / 3);
        if (mesh.Pins.Count > 0) DrawPins(mesh, positions, triangles, tint, pixelsPerUnit);
    }

    /// <summary>Everything <see cref="Draw"/> would draw for the mesh now, into a frame's signature.</summary>
    public void AddTo(FrameSignature signature, SpriteMesh mesh, Matrix worldToPixels, float pixelsPerUnit)
    {
        var positions = mesh.Vertices;
        var triangles = mesh.Triangles;
        signature.BeginItem();
        signature.Add(mesh.Sprite?.Key);
        signature.Add(SceneRenderer.ToXna(mesh.Color));
        signature.Add(mesh.RimWidth);
        signature.Add(mesh.SceneObject.LossyScale);
        signature.Add(pixelsPerUnit);
        signature.Add(worldToPixels.M11);
        signature.Add(worldToPixels.M22);
        signature.Add(worldToPixels.M41);
        signature.Add(worldToPixels.M42);
        signature.Add(triangles.Length);
        foreach (var p in positions) signature.Add(p);
        foreach (var pin in mesh.Pins)
        {
            signature.Add(pin.Sprite.Key);
            signature.Add(pin.Size);
            signature.Add(pin.Rotation);
            if (!triangles.IsEmpty) signature.Add(pin.Anchor.PositionOn(positions, triangles));
        }
        signature.EndItem(Box(mesh, positions, triangles, worldToPixels));
    }

    /// <summary>
    /// The pixels the mesh, its rim and its pins can cover: its vertices' box grown by the rim's width,
    /// and each pin's box by the half diagonal of its square.
    /// </summary>
    private static PixelBox Box(SpriteMesh mesh, ReadOnlySpan<System.Numerics.Vector2> positions, ReadOnlySpan<int> triangles, Matrix worldToPixels)
    {
        float left = float.MaxValue, bottom = float.MaxValue, right = float.MinValue, top = float.MinValue;
        foreach (var p in positions)
        {
            left = MathF.Min(left, p.X);
            right = MathF.Max(right, p.X);
            bottom = MathF.Min(bottom, p.Y);
            top = MathF.Max(top, p.Y);
        }
        float rim = MathF.Max(0f, mesh.RimWidth);
        left -= rim;
        right += rim;
        bottom -= rim;
        top += rim;
        if (!triangles.IsEmpty)
        {
            foreach (var pin in mesh.Pins)
            {
                var at = pin.Anchor.PositionOn(positions, triangles);
                float reach = MathF.Abs(pin.Size) * 0.7072f;
                left = MathF.Min(left, at.X - reach);
                right = MathF.Max(right, at.X + reach);
                bottom = MathF.Min(bottom, at.Y - reach);
                top = MathF.Max(top, at.Y + reach);
            }
        }
        if (left > right) return default;
        // World y runs up, the window's down: either may be mirrored by the matrix.
        float x0 = left * worldToPixels.M11 + worldToPixels.M41, x1 = right * worldToPixels.M11 + worldToPixels.M41;
        float y0 = top * worldToPixels.M22 + worldToPixels.M42, y1 = bottom * worldToPixels.M22 + worldToPixels.M42;
        return PixelBox.Around(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>
    /// The silhouette once, every vertex pushed a rim's width along the way out of the drawing's edge
    /// where it stands now: per triangle, the direction the distance from the edge grows in on screen,
    /// summed at each vertex. Pushed so, the skinned edge moves out by that width all round, however the
    /// stretch turns or squeezes it, also where the mesh folds over itself.
    /// </summary>
    private void DrawRim(SpriteMesh mesh, Texture2D image, int vertexCount, int indexCount)
    {
        var distances = EdgeDistances(mesh, image);
        if (_rim.Length < vertexCount) _rim = new VertexPositionColorTexture[vertexCount];
        if (_outward.Length < vertexCount) _outward = new System.Numerics.Vector2[vertexCount];
        Array.Clear(_outward, 0, vertexCount);
        for (int t = 0; t + 2 < indexCount; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            var pa = _vertices[a].Position;
            float e1x = _vertices[b].Position.X - pa.X, e1y = _vertices[b].Position.Y - pa.Y;
            float e2x = _vertices[c].Position.X - pa.X, e2y = _vertices[c].Position.Y - pa.Y;
            float det = e1x * e2y - e1y * e2x;
            if (MathF.Abs(det) < 1e-12f) continue;
            float d1 = distances[b] - distances[a], d2 = distances[c] - distances[a];
            var growth = new System.Numerics.Vector2((d1 * e2y - d2 * e1y) / det, (d2 * e1x - d1 * e2x) / det);
            if (!float.IsFinite(growth.X) || !float.IsFinite(growth.Y)) continue;
            _outward[a] += growth;
            _outward[b] += growth;
            _outward[c] += growth;
        }
        for (int i = 0; i < vertexCount; i++)
        {
            var v = _vertices[i];
            var outward = _outward[i];
            float length = outward.Length();
            var shift = length > 1e-6f ? outward * (mesh.RimWidth / length) : System.Numerics.Vector2.Zero;
            _rim[i] = new VertexPositionColorTexture(new Vector3(v.Position.X + shift.X, v.Position.Y + shift.Y, 0f), v.Color, v.TextureCoordinate);
        }
        int kept = NearTheEdge(mesh, image, distances, indexCount);
        if (kept == 0) return;
        Use(_silhouettes.For(image));
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _rim, 0, vertexCount, _rimIndices, 0, kept / 3);
    }

    /// <summary>
    /// Only the triangles that reach near the edge: the rest of the silhouette lies deep under the body,
    /// drawn over it straight after, and filling it would cost as much again as the body. Near means
    /// within a few rim widths of the edge in the image, so however a stretch squeezes the band, the
    /// grown edge and what lies inside it are all kept. Returns the indices kept.
    /// </summary>
    private int NearTheEdge(SpriteMesh mesh, Texture2D image, float[] distances, int indexCount)
    {
        var size = mesh.Geometry!.Size;
        float imagePixelsPerUnit = image.Width / MathF.Max(1e-6f, MathF.Abs(size.X * mesh.SceneObject.LossyScale.X));
        float band = -(RimBands * mesh.RimWidth * imagePixelsPerUnit + 2f);
        if (_rimIndices.Length < indexCount) _rimIndices = new short[indexCount];
        int kept = 0;
        for (int t = 0; t + 2 < indexCount; t += 3)
        {
            short a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            if (distances[a] < band && distances[b] < band && distances[c] < band) continue;
            _rimIndices[kept++] = a;
            _rimIndices[kept++] = b;
            _rimIndices[kept++] = c;
        }
        return kept;
    }

    /// <summary>Each vertex's signed distance from the body's edge in the image, worked out once per mesh and image size.</summary>
    private float[] EdgeDistances(SpriteMesh mesh, Texture2D image)
    {
        var geometry = mesh.Geometry!;
        if (_edgeDistances.TryGetValue(geometry, out var known) && known.Image == image) return known.Distances;
        var edge = _silhouettes.EdgeOf(image);
        var texCoords = geometry.TexCoords;
        var distances = new float[texCoords.Length];
        for (int i = 0; i < texCoords.Length; i++) distances[i] = edge.SignedDistance(texCoords[i].X, texCoords[i].Y);
        _edgeDistances.AddOrUpdate(geometry, new VertexDistances(image, distances));
        return distances;
    }

    /// <summary>How many rim widths inside the edge the rim's triangles still reach.</summary>
    private const float RimBands = 4f;

    private void Use(Texture2D texture)
    {
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.Textures[0] = texture;
    }

    private sealed record VertexDistances(Texture2D Image, float[] Distances);

    /// <summary>The pins as quads cut from the atlas, in one draw for each run of pins on the same atlas page.</summary>
    private void DrawPins(SpriteMesh mesh, ReadOnlySpan<System.Numerics.Vector2> positions, ReadOnlySpan<int> triangles, Color tint, float pixelsPerUnit)
    {
        int count = mesh.Pins.Count;
        if (_pins.Length < count * 4)
        {
            _pins = new VertexPositionColorTexture[count * 4];
            _pinIndices = new short[count * 6];
            for (int q = 0; q < count; q++)
                for (int k = 0; k < 6; k++) _pinIndices[q * 6 + k] = (short)(q * 4 + QuadCorners[k]);
        }
        Texture2D? page = null;
        int quads = 0;
        foreach (var pin in mesh.Pins)
        {
            if (pin.Size * pixelsPerUnit < 0.5f) continue;
            var region = _sprites.Region(pin.Sprite, pin.Size * pixelsPerUnit);
            if (page != null && region.Texture != page)
            {
                FlushPins(page, quads);
                quads = 0;
            }
            page = region.Texture;
            PutPin(quads++, pin.Anchor.PositionOn(positions, triangles), pin, region, tint);
        }
        if (page != null && quads > 0) FlushPins(page, quads);
    }

    private static readonly short[] QuadCorners = { 0, 1, 2, 0, 2, 3 };

    private void PutPin(int quad, System.Numerics.Vector2 centre, MeshPin pin, AtlasRegion region, Color tint)
    {
        var sprite = pin.Sprite;
        float longer = MathF.Max(sprite.PixelWidth, sprite.PixelHeight);
        var half = new System.Numerics.Vector2(sprite.PixelWidth, sprite.PixelHeight) * (pin.Size / longer / 2f);
        var (sin, cos) = MathF.SinCos(pin.Rotation * (MathF.PI / 180f));
        var across = new System.Numerics.Vector2(cos, sin) * half.X;
        var up = new System.Numerics.Vector2(-sin, cos) * half.Y;
        float u0 = region.Bounds.Left / (float)region.Texture.Width, u1 = region.Bounds.Right / (float)region.Texture.Width;
        float v0 = region.Bounds.Top / (float)region.Texture.Height, v1 = region.Bounds.Bottom / (float)region.Texture.Height;
        // Texture rows run down the image while world y runs up.
        Corner(quad * 4, centre - across + up, u0, v0, tint);
        Corner(quad * 4 + 1, centre + across + up, u1, v0, tint);
        Corner(quad * 4 + 2, centre + across - up, u1, v1, tint);
        Corner(quad * 4 + 3, centre - across - up, u0, v1, tint);
    }

    private void FlushPins(Texture2D page, int quads)
    {
        Use(page);
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _pins, 0, quads * 4, _pinIndices, 0, quads * 2);
    }

    private void Corner(int i, System.Numerics.Vector2 at, float u, float v, Color tint) =>
        _pins[i] = new VertexPositionColorTexture(new Vector3(at.X, at.Y, 0f), tint, new Vector2(u, v));
}
