using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// For each image, its silhouette painted in the colour of its own rim (the average of the opaque
/// pixels next to transparent ones), so a rim drawn round a bent mesh matches the outline the artist
/// drew for that slime. Only the body counts: see-through parts such as a gloss get no rim of their
/// own, or a highlight would grow a dark halo. Made once per texture, when first asked for, and kept
/// with the body's edge, so a mesh over the image can learn how far each of its vertices lies from
/// that edge, until the texture itself is let go.
/// </summary>
public sealed class RimSilhouettes
{
    /// <summary>Pixels less opaque than this are see-through decoration, not body.</summary>
    private const float BodyFrom = 0.7f;

    private readonly GraphicsDevice _device;
    private readonly Dictionary<Texture2D, Made> _made = new();

    private sealed record Made(Texture2D Silhouette, BodyEdge Edge);

    public RimSilhouettes(GraphicsDevice device) => _device = device;

    public Texture2D For(Texture2D image) => Get(image).Silhouette;

    /// <summary>The body's edge in the image, for the distances of a mesh's vertices from it.</summary>
    public BodyEdge EdgeOf(Texture2D image) => Get(image).Edge;

    private Made Get(Texture2D image)
    {
        if (_made.TryGetValue(image, out var made)) return made;
        var pixels = new Color[image.Width * image.Height];
        image.GetData(pixels);
        var rim = RimColour(pixels, image.Width, image.Height);
        var body = new bool[pixels.Length];
        for (int i = 0; i < pixels.Length; i++)
        {
            // Premultiplied, like every texture here; the body's soft edge stays soft.
            float a = Math.Clamp((pixels[i].A / 255f - BodyFrom) / (1f - BodyFrom), 0f, 1f);
            body[i] = a >= 0.5f;
            pixels[i] = new Color(rim.R / 255f * a, rim.G / 255f * a, rim.B / 255f * a, a);
        }
        var silhouette = new Texture2D(_device, image.Width, image.Height, false, SurfaceFormat.Color);
        silhouette.SetData(pixels);
        made = new Made(silhouette, new BodyEdge(body, image.Width, image.Height));
        _made[image] = made;
        image.Disposing += (_, _) => Forget(image);
        return made;
    }

    private void Forget(Texture2D image)
    {
        if (_made.Remove(image, out var made)) made.Silhouette.Dispose();
    }

    /// <summary>The unpremultiplied average of opaque pixels that have a clear one a step away; plum when the image has no edge.</summary>
    public static Color RimColour(Color[] pixels, int width, int height)
    {
        int step = Math.Max(1, Math.Min(width, height) / 100);
        double r = 0, g = 0, b = 0;
        int count = 0;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var p = pixels[y * width + x];
                if (p.A < 245) continue;
                if (!(Clear(pixels, width, height, x - step, y) || Clear(pixels, width, height, x + step, y)
                    || Clear(pixels, width, height, x, y - step) || Clear(pixels, width, height, x, y + step))) continue;
                r += p.R * 255.0 / p.A;
                g += p.G * 255.0 / p.A;
                b += p.B * 255.0 / p.A;
                count++;
            }
        }
        return count == 0 ? new Color(0x4A, 0x25, 0x45) : new Color((int)(r / count), (int)(g / count), (int)(b / count));
    }

    private static bool Clear(Color[] pixels, int width, int height, int x, int y) =>
        x < 0 || y < 0 || x >= width || y >= height || pixels[y * width + x].A < 12;
}
