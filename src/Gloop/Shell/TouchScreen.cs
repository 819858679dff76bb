using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Input;
using Gloop.Engine.Scenes;

namespace Gloop.Shell;

/// <summary>Which handlers a screen's touch dispatch calls.</summary>
public enum DispatchVariant
{
    AllPhases,

    /// <summary>Moves and ends still update <see cref="TouchScreen.position"/> but only a beginning is acted on.</summary>
    BeganOnly,
}

/// <summary>
/// A screen driven by raw touches on sprites. Each frame the first finger is turned into a world point
/// in <see cref="position"/> and the handler of its phase is called; while it moves the point rides
/// <see cref="DragOffset"/> above the finger so the held item is not hidden under it.
/// </summary>
public abstract class TouchScreen : Behaviour
{
    public const float DragOffset = 0.6f;

    [RuntimeState] public Vector2 position;

    protected virtual DispatchVariant Variant => DispatchVariant.AllPhases;

    public override void Update() => DispatchTouch();

    public virtual void Touch_Began() { }
    public virtual void Touch_Moved() { }
    public virtual void Touch_Ended() { }

    protected void DispatchTouch()
    {
        var input = Runtime.Input;
        if (input.TouchCount < 1) return;
        var touch = input.GetTouch(0);
        bool all = Variant == DispatchVariant.AllPhases;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                position = ToWorld(touch.Position, 0f);
                Touch_Began();
                break;
            case TouchPhase.Moved:
                position = ToWorld(touch.Position, DragOffset);
                if (all) Touch_Moved();
                break;
            case TouchPhase.Ended:
                position = ToWorld(touch.Position, 0f);
                if (all) Touch_Ended();
                break;
        }
    }

    private Vector2 ToWorld(Vector2 screen, float lift)
    {
        var camera = Runtime.MainCamera;
        if (camera == null) return position;
        var world = camera.ScreenToWorld(screen, 0f);
        return new Vector2(world.X, world.Y + lift);
    }
}
