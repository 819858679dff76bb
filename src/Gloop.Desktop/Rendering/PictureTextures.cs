using Gloop.Engine.Rendering;
using SkiaSharp;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Pictures the game made itself (shelf thumbnails), read from their PNG files once per version and
/// packed into the atlas with the rest of the screen. A file that cannot be read draws as nothing and
/// is named once in the log.
/// </summary>
public sealed class PictureTextures
{
    private readonly TextureAtlas _atlas;
    private readonly Action<string> _log;
    private readonly Dictionary<string, AtlasRegion?> _regions = new();

    public PictureTextures(TextureAtlas atlas, Action<string> log)
    {
        _atlas = atlas;
        _log = log;
    }

    /// <summary>The picture's place in the atlas, or null for a file that could not be read.</summary>
    public AtlasRegion? Get(Sprite picture)
    {
        if (_regions.TryGetValue(picture.Key, out var region) && (region is not { } live || _atlas.IsLive(live))) return region;
        region = Read(picture.PictureFile!, logFault: !_regions.ContainsKey(picture.Key));
        _regions[picture.Key] = region;
        return region;
    }

    private AtlasRegion? Read(string file, bool logFault)
    {
        try
        {
            using var codec = SKCodec.Create(file);
            var info = codec == null ? default : new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var pixels = codec == null ? null : SKBitmap.Decode(codec, info);
            if (pixels == null)
            {
                if (logFault) _log($"Picture {file} could not be read; it is left out");
                return null;
            }
            return _atlas.Add(pixels.GetPixelSpan(), info.Width, info.Height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (logFault) _log($"Picture {file} could not be read ({e.Message}); it is left out");
            return null;
        }
    }
}
