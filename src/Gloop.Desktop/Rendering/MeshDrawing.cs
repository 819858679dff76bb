using Gloop.Engine.Meshes;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Draws a sprite mesh as textured triangles, in the same pixel space and with the same blending as the
/// sprite batch, so a mesh sits among the sprites by its layer and order, and its pins right over it
/// (placed from the same skinned vertices, so they never lag a bend). A mesh with a rim gets its
/// silhouette drawn first, shifted a rim's width each way round: however a stretch squeezes the
/// drawing's own outline, the bent shape keeps an outline of at least that width all round, also
/// where it folds over itself. The vertex and index arrays grow to the largest mesh seen and are
/// reused, so a frame allocates nothing.
/// </summary>
public sealed class MeshDrawing
{
    private readonly GraphicsDevice _device;
    private readonly SpriteTextures _sprites;
    private readonly BasicEffect _effect;
    private readonly RimSilhouettes _silhouettes;
    private VertexPositionColorTexture[] _rim = Array.Empty<VertexPositionColorTexture>();
    private short[] _rimIndices = Array.Empty<short>();
    private VertexPositionColorTexture[] _vertices = Array.Empty<VertexPositionColorTexture>();
    private short[] _indices = Array.Empty<short>();
    private readonly VertexPositionColorTexture[] _quad = new VertexPositionColorTexture[4];
    private static readonly short[] QuadIndices = { 0, 1, 2, 0, 2, 3 };

    public MeshDrawing(GraphicsDevice device, SpriteTextures sprites)
    {
        _device = device;
        _sprites = sprites;
        _silhouettes = new RimSilhouettes(device);
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false, View = Matrix.Identity };
    }

    /// <param name="worldToPixels">Maps world units to the render target's pixels, as the sprites are placed.</param>
    /// <param name="pixelsPerUnit">How many pixels a world unit covers, to pick a sharp texture size.</param>
    public void Draw(SpriteMesh mesh, Matrix worldToPixels, float pixelsPerUnit)
    {
        var positions = mesh.Vertices;
        var texCoords = mesh.TexCoords;
        var triangles = mesh.Triangles;
        if (triangles.IsEmpty || mesh.Color.A <= 0f) return;

        var size = mesh.Geometry!.Size;
        var scale = mesh.GameObject.LossyScale;
        float longer = MathF.Max(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y)) * pixelsPerUnit;
        if (longer < 0.5f) return;
        var texture = _sprites.Get(mesh.Sprite!, longer);

        if (_vertices.Length < positions.Length) _vertices = new VertexPositionColorTexture[positions.Length];
        if (_indices.Length < triangles.Length) _indices = new short[triangles.Length];
        var tint = SceneRenderer.ToXna(mesh.Color);
        for (int i = 0; i < positions.Length; i++)
            _vertices[i] = new VertexPositionColorTexture(new Vector3(positions[i].X, positions[i].Y, 0f), tint, new Vector2(texCoords[i].X, texCoords[i].Y));
        for (int i = 0; i < triangles.Length; i++) _indices[i] = (short)triangles[i];

        var viewport = _device.Viewport;
        _effect.World = worldToPixels;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, viewport.Width, viewport.Height, 0, -1, 1);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = RasterizerState.CullNone;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        if (mesh.RimWidth > 0f) DrawRim(mesh, texture, positions.Length, triangles.Length);
        _effect.Texture = texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, positions.Length, _indices, 0, triangles.Length / 3);
        }
        foreach (var pin in mesh.Pins) DrawPin(pin.Anchor.PositionOn(positions, triangles), pin, tint, pixelsPerUnit);
    }

    /// <summary>Eight copies of the silhouette round the mesh, in one draw while their indices fit in 16 bits.</summary>
    private void DrawRim(SpriteMesh mesh, Texture2D image, int vertexCount, int indexCount)
    {
        const int Copies = 8;
        int perDraw = Math.Max(1, Math.Min(Copies, short.MaxValue / Math.Max(1, vertexCount)));
        if (_rim.Length < vertexCount * perDraw) _rim = new VertexPositionColorTexture[vertexCount * perDraw];
        if (_rimIndices.Length < indexCount * perDraw) _rimIndices = new short[indexCount * perDraw];
        for (int copy = 0; copy < perDraw; copy++)
            for (int i = 0; i < indexCount; i++) _rimIndices[copy * indexCount + i] = (short)(_indices[i] + copy * vertexCount);
        _effect.Texture = _silhouettes.For(image);
        for (int first = 0; first < Copies; first += perDraw)
        {
            int copies = Math.Min(perDraw, Copies - first);
            for (int copy = 0; copy < copies; copy++)
            {
                var (sin, cos) = MathF.SinCos((first + copy) * (MathF.Tau / Copies));
                var shift = new Vector3(cos, sin, 0f) * mesh.RimWidth;
                for (int i = 0; i < vertexCount; i++)
                {
                    var v = _vertices[i];
                    _rim[copy * vertexCount + i] = new VertexPositionColorTexture(v.Position + shift, v.Color, v.TextureCoordinate);
                }
            }
            foreach (var pass in _effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _rim, 0, vertexCount * copies, _rimIndices, 0, indexCount / 3 * copies);
            }
        }
    }

    private void DrawPin(System.Numerics.Vector2 centre, MeshPin pin, Color tint, float pixelsPerUnit)
    {
        var sprite = pin.Sprite;
        float longer = MathF.Max(sprite.PixelWidth, sprite.PixelHeight);
        var half = new System.Numerics.Vector2(sprite.PixelWidth, sprite.PixelHeight) * (pin.Size / longer / 2f);
        if (pin.Size * pixelsPerUnit < 0.5f) return;
        var (sin, cos) = MathF.SinCos(pin.Rotation * (MathF.PI / 180f));
        var across = new System.Numerics.Vector2(cos, sin) * half.X;
        var up = new System.Numerics.Vector2(-sin, cos) * half.Y;
        // Texture rows run down the image while world y runs up.
        Corner(0, centre - across + up, 0f, 0f, tint);
        Corner(1, centre + across + up, 1f, 0f, tint);
        Corner(2, centre + across - up, 1f, 1f, tint);
        Corner(3, centre - across - up, 0f, 1f, tint);
        _effect.Texture = _sprites.Get(sprite, pin.Size * pixelsPerUnit);
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _quad, 0, 4, QuadIndices, 0, 2);
        }
    }

    private void Corner(int i, System.Numerics.Vector2 at, float u, float v, Color tint) =>
        _quad[i] = new VertexPositionColorTexture(new Vector3(at.X, at.Y, 0f), tint, new Vector2(u, v));
}
