using System.Numerics;
using Gloop.Engine.Core;

namespace Gloop.Engine.UI;

/// <summary>
/// The root of a UI tree: a 720 x 1080 surface with its origin at the centre and y up, drawn over the
/// world and stretched to the window like the camera's view.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(720f, 1080f);

    public int SortingOrder { get; set; }

    public static Vector2 ScreenToCanvas(Vector2 screen, Vector2 screenSize) =>
        new((screen.X / screenSize.X - 0.5f) * ReferenceSize.X, (0.5f - screen.Y / screenSize.Y) * ReferenceSize.Y);

    public static Vector2 CanvasToScreen(Vector2 canvas, Vector2 screenSize) =>
        new((canvas.X / ReferenceSize.X + 0.5f) * screenSize.X, (0.5f - canvas.Y / ReferenceSize.Y) * screenSize.Y);
}
