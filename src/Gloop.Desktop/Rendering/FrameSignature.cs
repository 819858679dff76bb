using System.Numerics;
using System.Runtime.CompilerServices;
using Gloop.Host.Frames;
using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// A 64-bit digest of everything a frame would draw, in order: each sprite's texture, region, place,
/// turn, scale and colour, each mesh's skinned vertices, and whatever else the picture depends on. Two
/// frames with the same digest show the same pixels, so the second need not be drawn at all. Item by
/// item it also keeps each sprite's and each mesh's own digest and the pixels it can touch
/// (<see cref="Items"/>), so a frame that differs only in a few places can be redrawn only there.
/// Building it costs what walking the scene does, nothing of the renderer's fill.
/// </summary>
public sealed class FrameSignature : ISpriteSink
{
    private const ulong Prime1 = 0x9E3779B185EBCA87UL, Prime2 = 0xC2B2AE3D27D4EB4FUL, Seed = 0x27D4EB2F165667C5UL;
    private ulong _hash = Seed;
    // What goes into the frame's digest outside any item; the item being digested, while one is.
    private ulong _frame = Seed, _item = Seed;
    private bool _inItem;

    public ulong Value => Finish(_hash);

    /// <summary>The frame's items so far, and the digest of the rest of it.</summary>
    public DrawnItems Items { get; } = new();

    public void Start()
    {
        _hash = _frame = Seed;
        _inItem = false;
        Items.Clear();
    }

    /// <summary>Closes the frame: what was added outside items becomes <see cref="DrawnItems.Frame"/>.</summary>
    public void Finish() => Items.Frame = Finish(_frame);

    public void Add(uint word)
    {
        _hash = Mix(_hash, word);
        if (_inItem) _item = Mix(_item, word);
        else _frame = Mix(_frame, word);
    }

    /// <summary>What is added from here to <see cref="EndItem"/> is one item, drawn within <paramref name="box"/>.</summary>
    public void BeginItem()
    {
        _item = Seed;
        _inItem = true;
    }

    public void EndItem(PixelBox box)
    {
        _inItem = false;
        Items.Add(Finish(_item), box);
    }

    private static ulong Mix(ulong hash, uint word) => BitOperations.RotateLeft(hash ^ (word * Prime2), 31) * Prime1;

    public void Add(int value) => Add((uint)value);

    public void Add(float value) => Add(BitConverter.SingleToUInt32Bits(value));

    public void Add(ulong value)
    {
        Add((uint)value);
        Add((uint)(value >> 32));
    }

    /// <summary>An object by its identity; reference types only, since a boxed value would be a new identity every frame.</summary>
    public void Add<T>(T? thing) where T : class => Add(thing == null ? 0 : RuntimeHelpers.GetHashCode(thing));

    public void Add(string? text) => Add(text == null ? 0 : text.GetHashCode(StringComparison.Ordinal));

    public void Add(Color colour) => Add(colour.PackedValue);

    public void Add(Rectangle r)
    {
        Add(r.X);
        Add(r.Y);
        Add(r.Width);
        Add(r.Height);
    }

    public void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(XnaVector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    public void Draw(Texture2D texture, XnaVector2 position, Rectangle source, Color colour, float rotation, XnaVector2 origin, XnaVector2 scale, SpriteEffects effects)
    {
        BeginItem();
        Add(texture);
        Add(position);
        Add(source);
        Add(colour);
        Add(rotation);
        Add(origin);
        Add(scale);
        Add((int)effects);
        EndItem(SpriteBox(position, source, rotation, origin, scale, effects));
    }

    /// <summary>The pixels a sprite batch's quad can cover: its four corners turned about its origin, the origin mirrored too when flipped.</summary>
    private static PixelBox SpriteBox(XnaVector2 position, Rectangle source, float rotation, XnaVector2 origin, XnaVector2 scale, SpriteEffects effects)
    {
        var (sin, cos) = MathF.SinCos(rotation);
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (int corner = 0; corner < 8; corner++)
        {
            bool mirrored = corner >= 4;
            if (mirrored && effects == SpriteEffects.None) break;
            float ox = mirrored && (effects & SpriteEffects.FlipHorizontally) != 0 ? source.Width - origin.X : origin.X;
            float oy = mirrored && (effects & SpriteEffects.FlipVertically) != 0 ? source.Height - origin.Y : origin.Y;
            float x = ((corner & 1) * source.Width - ox) * scale.X, y = ((corner >> 1 & 1) * source.Height - oy) * scale.Y;
            float px = position.X + x * cos - y * sin, py = position.Y + x * sin + y * cos;
            left = MathF.Min(left, px);
            right = MathF.Max(right, px);
            top = MathF.Min(top, py);
            bottom = MathF.Max(bottom, py);
        }
        return PixelBox.Around(left, top, right, bottom);
    }

    private static ulong Finish(ulong h)
    {
        h ^= h >> 33;
        h *= Prime2;
        h ^= h >> 29;
        h *= Prime1;
        return h ^ (h >> 32);
    }
}
