using Gloop.Engine.Core;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Meshes;
using Gloop.Engine.Particles;
using Gloop.Engine.Rendering;
using Gloop.Engine.UI;
using Gloop.Host.Frames;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineSprite = Gloop.Engine.Rendering.Sprite;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Draws a frame: the world through the main camera, layer by layer and order by order, then every
/// canvas on top. Drawing only reads the scene; it never changes it.
/// </summary>
public sealed class SceneRenderer
{
    /// <summary>
    /// Shrinks the image and text of the pressed button's own node; child nodes keep their size,
    /// because the factor is not passed down the tree.
    /// </summary>
    private const float PressedScale = 0.93f;
    // Faded rather than darkened: a darkened candy colour reads as a different, muddy colour.
    private static readonly Color4 DimmedTint = new(1f, 1f, 1f, 0.45f);

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly TextureAtlas _atlas;
    private readonly SpriteTextures _sprites;
    private readonly TextTextures _texts;
    private readonly MeshDrawing _meshes;
    private readonly PictureTextures _pictures;
    private readonly BatchSink _batchSink;
    private readonly FrameSignature _signature = new();
    // The items of the frame last drawn into the window, and where the next one differs from it.
    private readonly DrawnItems _shown = new();
    private readonly FrameDamage _damage = new();
    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private RasterizerState _rasterizer = RasterizerState.CullNone;
    // Learnt while taking the signature: whether the frame opens with an opaque layer over the whole view.
    private bool _coveredAtStart;
    private ISpriteSink _sink;
    private readonly List<WorldItem> _world = new();
    private Rectangle _view;
    private readonly List<Canvas> _canvases = new();
    private readonly Comparison<WorldItem> _byDepth = static (a, b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);
    private readonly Comparison<Canvas> _byCanvasOrder = static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder);

    private string _packedScene = "";

    public SceneRenderer(GraphicsDevice device, TextureAtlas atlas, SpriteTextures sprites, TextTextures texts, PictureTextures pictures)
    {
        _pictures = pictures;
        _device = device;
        _batch = new SpriteBatch(device);
        _atlas = atlas;
        _sprites = sprites;
        _texts = texts;
        _meshes = new MeshDrawing(device, sprites);
        _batchSink = new BatchSink(_batch);
        _sink = _batchSink;
    }

    private readonly record struct WorldItem(int Layer, int Order, int Sequence, Component Source);

    public void Draw(Runtime runtime, Rectangle viewport)
    {
        PackFor(runtime);
        // Cleared even under an opaque background: Mesa picks up a new window size at the clear.
        _device.Clear(Background(runtime));
        BeginBatch();
        Walk(runtime, viewport);
        _batch.End();
    }

    /// <summary>
    /// Draws the frame whose <see cref="Signature"/> was just taken into the window. With
    /// <paramref name="whole"/> false the window still holds the last frame drawn here, so only the boxes
    /// where the two differ are drawn again, everything clipped to each in turn; nothing outside them
    /// changes. With <paramref name="clear"/> the device clears first (Mesa takes up a new window size
    /// at a clear); otherwise the clear colour is painted only where no opaque layer covers the view
    /// from the start. Returns whether it drew only part of the window.
    /// </summary>
    public bool DrawWindow(Runtime runtime, Rectangle viewport, bool whole, bool clear)
    {
        var items = _signature.Items;
        var view = new PixelBox(viewport.Left, viewport.Top, viewport.Right, viewport.Bottom);
        if (!whole) _damage.Find(_shown, items, view);
        items.CopyTo(_shown);
        if (whole || _damage.Whole)
        {
            if (clear) Draw(runtime, viewport);
            else DrawOver(runtime, viewport, viewport);
            return false;
        }
        _rasterizer = Clipped;
        try
        {
            foreach (var box in _damage.Boxes)
            {
                var area = new Rectangle(box.Left, box.Top, box.Width, box.Height);
                _device.ScissorRectangle = area;
                DrawOver(runtime, viewport, area);
            }
        }
        finally
        {
            _rasterizer = RasterizerState.CullNone;
        }
        return true;
    }

    /// <summary>The frame over <paramref name="area"/> of what the window holds, without the device's clear, which would wipe all of it.</summary>
    private void DrawOver(Runtime runtime, Rectangle viewport, Rectangle area)
    {
        PackFor(runtime);
        // Under an opaque layer over the whole view the clear would be hidden at once: left out.
        if (!_coveredAtStart)
        {
            var white = _atlas.White;
            _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, _rasterizer);
            _batch.Draw(white.Texture, area, white.Bounds, Background(runtime));
            _batch.End();
        }
        BeginBatch();
        Walk(runtime, viewport);
        _batch.End();
    }

    /// <summary>
    /// The digest of what <see cref="Draw"/> would put on screen now, with nothing drawn: walks the same
    /// scene through the same code, into a signature instead of the batch.
    /// </summary>
    public ulong Signature(Runtime runtime, Rectangle viewport)
    {
        PackFor(runtime);
        _signature.Start();
        _coveredAtStart = false;
        _signature.Add(Background(runtime));
        _signature.Add(viewport);
        _sink = _signature;
        try
        {
            Walk(runtime, viewport);
        }
        finally
        {
            _sink = _batchSink;
        }
        // Regions handed out before a reset may name a new page's pixels.
        _signature.Add(_atlas.Generation);
        _signature.Finish();
        return _signature.Value;
    }

    private bool Looking => ReferenceEquals(_sink, _signature);

    private void PackFor(Runtime runtime)
    {
        if (ReferenceEquals(runtime.CurrentSceneName, _packedScene)) return;
        // The last screen's art leaves the pages, so this one's packs together and draws in few batches.
        _atlas.Reset();
        _packedScene = runtime.CurrentSceneName;
    }

    private static Color Background(Runtime runtime) => runtime.MainCamera is { } camera ? ToXna(camera.Background) : Color.Black;

    private void Walk(Runtime runtime, Rectangle viewport)
    {
        _view = viewport;
        if (runtime.MainCamera is { } camera) DrawWorld(runtime, camera, viewport);
        DrawCanvases(runtime, viewport);
        Fingertips?.Draw(_sink, viewport, runtime.ScreenSize);
    }

    /// <summary>Pinned fingers, marked over everything.</summary>
    public FingertipDrawing? Fingertips { get; set; }

    private void BeginBatch() =>
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _rasterizer);

    // ---- world ----

    private void DrawWorld(Runtime runtime, Camera camera, Rectangle viewport)
    {
        _world.Clear();
        // Persistent objects are collected first, so on equal layer and order they lie beneath the
        // scene's own.
        CollectWorld(runtime.PersistentRoot);
        CollectWorld(runtime.SceneRoot);
        DrawCollected(new WorldView(camera, viewport));
    }

    /// <summary>Counts <see cref="DrawAlone"/> calls: drawing into a target of their own and back leaves the window cleared.</summary>
    public int DrawnAlone { get; private set; }

    /// <summary>One object and everything under it, alone on a clear background, with <paramref name="area"/> filling the viewport.</summary>
    public void DrawAlone(SceneObject subject, Bounds2 area, Rectangle viewport)
    {
        DrawnAlone++;
        _device.Clear(Color.Transparent);
        _view = viewport;
        BeginBatch();
        _world.Clear();
        CollectWorld(subject);
        DrawCollected(new WorldView(area, viewport));
        _batch.End();
    }

    private void DrawCollected(in WorldView view)
    {
        _world.Sort(_byDepth);
        foreach (var item in _world)
        {
            if (item.Source is SpriteRenderer r) DrawSprite(r, view);
            else if (item.Source is ParticleEmitter e) DrawParticles(e, view);
            else if (item.Source is SpriteMesh m) DrawMesh(m, view);
        }
    }

    private void CollectWorld(SceneObject node)
    {
        // Returning here drops the whole subtree, not just this node. Whatever lies under a canvas
        // is left to the UI pass.
        if (!node.ActiveSelf || node.IsDestroyPending || node.GetComponent<Canvas>() != null) return;
        foreach (var c in node.Components)
        {
            // The count before adding serves as the sequence number, so it rises from 0 in tree
            // order, parents before children. The null checks here are what let the drawing
            // methods use Sprite without checking again.
            if (c is SpriteRenderer { Sprite: not null } r) _world.Add(new WorldItem(r.SortingLayerIndex, r.SortingOrder, _world.Count, r));
            else if (c is ParticleEmitter { AliveCount: > 0, Sprite: not null } e)
                _world.Add(new WorldItem(SortingLayers.IndexOf(e.SortingLayerName), e.SortingOrder, _world.Count, e));
            else if (c is SpriteMesh { Sprite: not null } m) _world.Add(new WorldItem(m.SortingLayerIndex, m.SortingOrder, _world.Count, m));
        }
        foreach (var child in node.Children) CollectWorld(child);
    }

    private readonly struct WorldView
    {
        public readonly float PixelsPerUnitX, PixelsPerUnitY, Left, Top, CamX, CamY, HalfW, HalfH;

        public WorldView(Camera camera, Rectangle viewport)
        {
            var cam = camera.SceneObject.Position;
            CamX = cam.X;
            CamY = cam.Y;
            HalfW = camera.ViewWidth / 2f;
            HalfH = camera.ViewHeight / 2f;
            PixelsPerUnitX = viewport.Width / camera.ViewWidth;
            PixelsPerUnitY = viewport.Height / camera.ViewHeight;
            Left = viewport.X;
            Top = viewport.Y;
        }

        public WorldView(Bounds2 area, Rectangle viewport)
        {
            var centre = area.Center;
            CamX = centre.X;
            CamY = centre.Y;
            HalfW = area.Size.X / 2f;
            HalfH = area.Size.Y / 2f;
            PixelsPerUnitX = viewport.Width / area.Size.X;
            PixelsPerUnitY = viewport.Height / area.Size.Y;
            Left = viewport.X;
            Top = viewport.Y;
        }

        /// <summary>
        /// World Y points up and screen Y down, hence the reversed subtraction. With an 8 x 16 unit
        /// view centred on (0, 0) and a 400 x 800 viewport at the origin, a unit is 50 pixels and
        /// (1, 2) lands at (250, 300).
        /// </summary>
        public Vector2 ToScreen(float x, float y) => new(Left + (x - CamX + HalfW) * PixelsPerUnitX, Top + (CamY + HalfH - y) * PixelsPerUnitY);
    }

    private void DrawSprite(SpriteRenderer r, in WorldView view)
    {
        var go = r.SceneObject;
        var p = go.Position;
        var s = go.LossyScale;
        var sprite = r.Sprite!;
        float w = sprite.WorldWidth * s.X * view.PixelsPerUnitX, h = sprite.WorldHeight * s.Y * view.PixelsPerUnitY;
        // A negative scale mirrors the sprite, so the sign becomes a flip and the size passed on
        // is absolute. FlipX together with a negative width cancel out.
        var effects = r.FlipX ^ (w < 0) ? SpriteEffects.FlipHorizontally : SpriteEffects.None;
        if (h < 0) effects |= SpriteEffects.FlipVertically;
        DrawTexture(sprite, view.ToScreen(p.X, p.Y), MathF.Abs(w), MathF.Abs(h), -go.Rotation * MathF.PI / 180f, r.Color, effects, FillMethod.None, 1f);
    }

    private void DrawParticles(ParticleEmitter e, in WorldView view)
    {
        foreach (ref readonly var particle in e.Alive)
        {
            float t = e.LifeFraction(particle);
            // The size is used for both sides, so a particle is square in world units whatever its
            // sprite's proportions.
            float size = e.StartSize + (e.EndSize - e.StartSize) * t;
            var colour = Lerp(e.StartColor, e.EndColor, t);
            DrawTexture(e.Sprite!, view.ToScreen(particle.Position.X, particle.Position.Y), size * view.PixelsPerUnitX, size * view.PixelsPerUnitY,
                -particle.Rotation * MathF.PI / 180f, colour, SpriteEffects.None, FillMethod.None, 1f);
        }
    }

    /// <summary>The batch is flushed first and started again after, so the mesh lands between the sprites around it.</summary>
    private void DrawMesh(SpriteMesh mesh, in WorldView view)
    {
        var origin = view.ToScreen(0f, 0f);
        var worldToPixels = Matrix.CreateScale(view.PixelsPerUnitX, -view.PixelsPerUnitY, 1f) * Matrix.CreateTranslation(origin.X, origin.Y, 0f);
        if (Looking)
        {
            _meshes.AddTo(_signature, mesh, worldToPixels, view.PixelsPerUnitY);
            return;
        }
        _batch.End();
        _meshes.Draw(mesh, worldToPixels, view.PixelsPerUnitY, _rasterizer);
        BeginBatch();
    }

    // ---- UI ----

    private void DrawCanvases(Runtime runtime, Rectangle viewport)
    {
        _canvases.Clear();
        CollectCanvases(runtime.SceneRoot);
        CollectCanvases(runtime.PersistentRoot);
        _canvases.Sort(_byCanvasOrder);
        float sx = viewport.Width / Canvas.ReferenceSize.X, sy = viewport.Height / Canvas.ReferenceSize.Y;
        foreach (var canvas in _canvases) DrawUi(canvas.SceneObject, viewport, sx, sy, true);
    }

    private void CollectCanvases(SceneObject node)
    {
        if (!node.ActiveSelf || node.IsDestroyPending) return;
        if (node.GetComponent<Canvas>() is { } canvas)
        {
            // The search stops here, so a canvas nested in another is drawn as an ordinary node of
            // the outer one and its own sorting order has no effect.
            _canvases.Add(canvas);
            return;
        }
        foreach (var child in node.Children) CollectCanvases(child);
    }

    private void DrawUi(SceneObject node, Rectangle viewport, float sx, float sy, bool isCanvas)
    {
        if (!node.ActiveSelf || node.IsDestroyPending) return;
        if (!isCanvas && node.GetComponent<RectTransform>() is { } rect)
        {
            var p = node.Position;
            var s = node.LossyScale;
            var button = node.GetComponent<Button>();
            float press = button is { IsPressed: true } ? PressedScale : 1f;
            var centre = new Vector2(viewport.X + (p.X / Canvas.ReferenceSize.X + 0.5f) * viewport.Width, viewport.Y + (0.5f - p.Y / Canvas.ReferenceSize.Y) * viewport.Height);
            float w = rect.Size.X * s.X * sx * press, h = rect.Size.Y * s.Y * sy * press;
            float rotation = -node.Rotation * MathF.PI / 180f;
            var dim = button is { Interactable: false } ? DimmedTint : Color4.White;
            if (node.GetComponent<Image>() is { } image)
            {
                if (image.ActiveSprite is { } sprite)
                    DrawTexture(sprite, centre, w, h, rotation, image.Color.Multiply(dim), SpriteEffects.None, image.FillMethod, image.FillAmount);
                else if (image.Color.A > 0f)
                {
                    // A see-through catcher of touches draws nothing; filled, it would cost a whole layer.
                    var white = _atlas.White;
                    Put(white, centre, white.Bounds, ToXna(image.Color.Multiply(dim)), rotation, new Vector2(0.5f), new Vector2(w, h), SpriteEffects.None);
                }
            }
            if (node.GetComponent<Text>() is { } text && text.Content.Length > 0)
            {
                var region = _texts.Get(text, (int)MathF.Ceiling(MathF.Abs(w)), (int)MathF.Ceiling(MathF.Abs(h)), text.FontSize * MathF.Abs(s.Y) * sy * press);
                Put(region, centre, region.Bounds, ToXna(dim), rotation, new Vector2(region.Bounds.Width / 2f, region.Bounds.Height / 2f), Vector2.One, SpriteEffects.None);
            }
        }
        foreach (var child in node.Children) DrawUi(child, viewport, sx, sy, false);
    }

    // ---- shared ----

    private void DrawTexture(EngineSprite sprite, Vector2 centre, float width, float height, float rotation, Color4 tint, SpriteEffects effects, FillMethod fill, float amount)
    {
        if (width < 0.5f || height < 0.5f || tint.A <= 0f) return;
        if (sprite.PictureFile == null && fill == FillMethod.None && rotation == 0f && FillsView(width, height)
            && _sprites.ExactRegion(sprite, (int)MathF.Round(width), (int)MathF.Round(height)) is { } exact)
        {
            // Texel for pixel, on whole pixels, so the renderer copies the layer rather than filtering it.
            var topLeft = new Vector2(MathF.Round(centre.X - exact.Bounds.Width / 2f), MathF.Round(centre.Y - exact.Bounds.Height / 2f));
            bool covers = tint.A >= 1f && _sprites.IsOpaque(exact) && Covers(topLeft, exact.Bounds);
            if (Looking && covers && _signature.Items.Count == 0) _coveredAtStart = true;
            if (!Looking && covers) PutOpaque(exact, topLeft, ToXna(tint), effects);
            else Put(exact, topLeft, exact.Bounds, ToXna(tint), 0f, Vector2.Zero, Vector2.One, effects);
            return;
        }
        var found = sprite.PictureFile != null ? _pictures.Get(sprite) : _sprites.Region(sprite, MathF.Max(width, height));
        if (found is not { } region) return;
        var source = region.Bounds;
        int fullW = source.Width, fullH = source.Height;
        var origin = new Vector2(fullW / 2f, fullH / 2f);
        if (fill == FillMethod.Horizontal)
        {
            source.Width = (int)MathF.Round(fullW * amount);
        }
        else if (fill == FillMethod.Vertical)
        {
            int shown = (int)MathF.Round(fullH * amount);
            source.Y += fullH - shown;
            source.Height = shown;
            origin.Y -= fullH - shown;
        }
        else if (effects == SpriteEffects.None)
        {
            var part = _atlas.DrawnPart(region);
            origin -= new Vector2(part.X - source.X, part.Y - source.Y);
            source = part;
        }
        if (source.Width <= 0 || source.Height <= 0) return;
        var scale = new Vector2(width / fullW, height / fullH);
        Put(region, centre, source, ToXna(tint), rotation, origin, scale, effects);
    }

    /// <summary>A layer as large as the view or larger, the costliest to fill: at least the view's size, so a still background is not redrawn for every small change of size.</summary>
    private bool FillsView(float width, float height) =>
        width >= _view.Width - 0.5f && height >= _view.Height - 0.5f && width <= _atlas.LargestSide && height <= _atlas.LargestSide;

    private void Put(AtlasRegion region, Vector2 position, Rectangle source, Color tint, float rotation, Vector2 origin, Vector2 scale, SpriteEffects effects) =>
        _sink.Draw(region.Texture, position, source, tint, rotation, origin, scale, effects);

    private bool Covers(Vector2 topLeft, Rectangle size) =>
        topLeft.X <= _view.Left && topLeft.Y <= _view.Top && topLeft.X + size.Width >= _view.Right && topLeft.Y + size.Height >= _view.Bottom;

    /// <summary>
    /// A layer that hides everything under it over the whole view is written rather than blended: the
    /// renderer then does not read what lies under it. It looks the same as the blended layer would.
    /// </summary>
    private void PutOpaque(AtlasRegion region, Vector2 topLeft, Color tint, SpriteEffects effects)
    {
        _batch.End();
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, _rasterizer);
        _batch.Draw(region.Texture, topLeft, region.Bounds, tint, 0f, Vector2.Zero, Vector2.One, effects, 0f);
        _batch.End();
        BeginBatch();
    }

    private static Color4 Lerp(Color4 a, Color4 b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Textures are premultiplied, so the tint must be too.</summary>
    internal static Color ToXna(Color4 c)
    {
        // Half-transparent (1, 0.5, 0, 0.5) becomes (0.5, 0.25, 0, 0.5).
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Color(c.R * a, c.G * a, c.B * a, a);
    }
}
