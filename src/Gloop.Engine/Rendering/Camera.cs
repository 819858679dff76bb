using System.Numerics;
using Gloop.Engine.Core;

namespace Gloop.Engine.Rendering;

/// <summary>
/// An orthographic camera. Its view (2 x OrthographicSize high, Aspect times as wide) is stretched over
/// the whole window whatever the window's shape, so every screen shows the same part of its scene.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5.4f;
    public float Aspect { get; set; } = 2f / 3f;
    public bool IsMain { get; set; }
    public Mathematics.Color4 Background { get; set; } = new(1f, 0.957f, 0.91f);

    public float ViewHeight => OrthographicSize * 2f;
    public float ViewWidth => ViewHeight * Aspect;

    /// <summary>Converts a window point (pixels, y down) to the world at the given distance in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float depth = 0f)
    {
        var size = Runtime.ScreenSize;
        var cam = SceneObject.Position;
        float x = cam.X + (screen.X / size.X - 0.5f) * ViewWidth;
        float y = cam.Y + (0.5f - screen.Y / size.Y) * ViewHeight;
        return new Vector3(x, y, cam.Z + depth);
    }
}
