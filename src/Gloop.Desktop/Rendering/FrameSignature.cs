using System.Numerics;
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// A 64-bit digest of everything a frame would draw, in order: each sprite's texture, region, place,
/// turn, scale and colour, each mesh's skinned vertices, and whatever else the picture depends on. Two
/// frames with the same digest show the same pixels, so the second need not be drawn at all. Building
/// it costs what walking the scene does, nothing of the renderer's fill.
/// </summary>
public sealed class FrameSignature : ISpriteSink
{
    private const ulong Prime1 = 0x9E3779B185EBCA87UL, Prime2 = 0xC2B2AE3D27D4EB4FUL, Seed = 0x27D4EB2F165667C5UL;
    private ulong _hash = Seed;

    public ulong Value => Finish(_hash);

    public void Start() => _hash = Seed;

    public void Add(uint word) => _hash = BitOperations.RotateLeft(_hash ^ (word * Prime2), 31) * Prime1;

    public void Add(int value) => Add((uint)value);

    public void Add(float value) => Add(BitConverter.SingleToUInt32Bits(value));

    public void Add(ulong value)
    {
        Add((uint)value);
        Add((uint)(value >> 32));
    }

    public void Add(object? thing) => Add(thing == null ? 0 : RuntimeHelpers.GetHashCode(thing));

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

    public void Add(XnaVector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    public void Draw(Texture2D texture, XnaVector2 position, Rectangle source, Color colour, float rotation, XnaVector2 origin, XnaVector2 scale, SpriteEffects effects)
    {
        Add(texture);
        Add(position);
        Add(source);
        Add(colour);
        Add(rotation);
        Add(origin);
        Add(scale);
        Add((int)effects);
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
