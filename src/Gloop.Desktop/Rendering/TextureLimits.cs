using Microsoft.Xna.Framework.Graphics;

namespace Gloop.Desktop.Rendering;

/// <summary>What the graphics profile promises every machine can hold in one texture or render target.</summary>
internal static class TextureLimits
{
    public static int LargestSide(GraphicsDevice device) => device.GraphicsProfile == GraphicsProfile.HiDef ? 4096 : 2048;
}
