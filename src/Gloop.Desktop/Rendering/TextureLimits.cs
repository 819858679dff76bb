using Microsoft.Xna.Framework.Graphics;

namespace Gloop.Desktop.Rendering;

/// <summary>What the graphics profile promises every machine can hold in one texture or render target.</summary>
internal static class TextureLimits
{
    /// <summary>Every profile's: what the Reach profile promises.</summary>
    public const int Smallest = 2048;

    public static int LargestSide(GraphicsDevice device) => device.GraphicsProfile == GraphicsProfile.HiDef ? 4096 : Smallest;
}
