using Gloop.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Textures of pictures the game made itself (shelf thumbnails), read from their PNG files once per
/// version. A file that cannot be read draws as nothing and is named once in the log.
/// </summary>
public sealed class PictureTextures : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Action<string> _log;
    private readonly Dictionary<string, Texture2D> _textures = new();
    private Texture2D? _nothing;

    public PictureTextures(GraphicsDevice device, Action<string> log)
    {
        _device = device;
        _log = log;
    }

    public Texture2D Get(Sprite picture)
    {
        if (_textures.TryGetValue(picture.Key, out var texture)) return texture;
        texture = Read(picture.PictureFile!) ?? Nothing();
        _textures[picture.Key] = texture;
        return texture;
    }

    private Texture2D? Read(string file)
    {
        try
        {
            using var codec = SKCodec.Create(file);
            var info = codec == null ? default : new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var pixels = codec == null ? null : SKBitmap.Decode(codec, info);
            if (pixels == null)
            {
                _log($"Picture {file} could not be read; it is left out");
                return null;
            }
            var texture = new Texture2D(_device, info.Width, info.Height, false, SurfaceFormat.Color);
            texture.SetData(pixels.Bytes);
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"Picture {file} could not be read ({e.Message}); it is left out");
            return null;
        }
    }

    private Texture2D Nothing()
    {
        if (_nothing != null) return _nothing;
        _nothing = new Texture2D(_device, 1, 1);
        _nothing.SetData(new[] { Microsoft.Xna.Framework.Color.Transparent });
        return _nothing;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) if (t != _nothing) t.Dispose();
        _nothing?.Dispose();
        _textures.Clear();
    }
}
