using System.Numerics;
using Gloop.Engine.Meshes;
using Gloop.Engine.Rendering;

namespace Gloop.Finishing.AddIns;

/// <summary>
/// How an add-in looks on a slime, the same on the playing screen and in a thumbnail the shelf draws:
/// its picture, its size and a slight tilt of its own, all decided by its spot on the slime at rest.
/// </summary>
public static class AddInLook
{
    /// <summary>A charm's size (its longer side), world units: about 55 pixels tall in a 540 x 810 window.</summary>
    public const float CharmSize = 1f;

    /// <summary>A fleck of glitter's size, world units.</summary>
    public const float FleckSize = 0.2f;

    /// <summary>A pin for an add-in at a spot of the slime, kept as that spot at rest.</summary>
    public static MeshPin Pin(AddInSource source, MeshAnchor anchor, Vector2 kept) => new(PictureFor(source, kept), anchor, SizeOf(source), Tilt(kept));

    public static float SizeOf(AddInSource source) => source.Scatter.Count > 0 ? FleckSize : CharmSize;

    /// <summary>A number from 0 to 1 that a spot always gives, and nearby spots give very differently.</summary>
    public static float Hash(Vector2 p)
    {
        float h = MathF.Sin(p.X * 127.1f + p.Y * 311.7f) * 43758.547f;
        return h - MathF.Floor(h);
    }

    /// <summary>A glitter fleck's picture depends on its spot, so a kept fleck comes back in its own colour.</summary>
    private static Sprite PictureFor(AddInSource source, Vector2 kept) =>
        source.Scatter.Count == 0 ? source.Picture : source.Scatter[(int)(Hash(kept) * source.Scatter.Count) % source.Scatter.Count];

    /// <summary>A slight tilt of its own for each spot, so a row of charms does not stand to attention.</summary>
    private static float Tilt(Vector2 rest) => MathF.Sin(rest.X * 37.1f + rest.Y * 91.7f) * 18f;
}
