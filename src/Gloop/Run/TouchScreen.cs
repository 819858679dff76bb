using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Input;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scenes;

namespace Gloop.Run;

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
/// <see cref="DragOffset"/> above the finger so the held item is not hidden under it. A held item
/// belongs to the finger that picked it up: only that finger's touches reach the screen until it lets
/// go, so a finger pinned on one item is not dragged along by the next one.
/// </summary>
public abstract class TouchScreen : Behaviour
{
    public const float DragOffset = 0.6f;

    [RuntimeState] public Vector2 position;

    /// <summary>The item the finger holds, or none; screens that only take taps never set it.</summary>
    [RuntimeState] public SceneObject? selectedItem;

    /// <summary>The id of the finger that holds <see cref="selectedItem"/>; no finger's id while none is held.</summary>
    public int HoldingFinger { get; private set; } = DefaultInfo.NoFinger;

    protected virtual DispatchVariant Variant => DispatchVariant.AllPhases;

    public override void Update() => DispatchTouch();

    public virtual void Touch_Began() { }
    public virtual void Touch_Moved() { }
    public virtual void Touch_Ended() { }

    protected void DispatchTouch()
    {
        var input = Runtime.Input;
        if (selectedItem == null) HoldingFinger = DefaultInfo.NoFinger;
        if (input.TouchCount < 1) return;
        if (HoldingFinger != DefaultInfo.NoFinger)
        {
            if (FindHoldingTouch(input) is not { } held) return;
            // The same id beginning again means the host lost the end of the touch that held the item.
            if (held.Phase == TouchPhase.Began) Dispatch(held with { Phase = TouchPhase.Canceled });
            else
            {
                Dispatch(held);
                return;
            }
        }
        var touch = input.GetTouch(0);
        Dispatch(touch);
        if (touch.Phase == TouchPhase.Began && selectedItem != null) HoldingFinger = touch.FingerId;
    }

    private Touch? FindHoldingTouch(InputState input)
    {
        for (int i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).FingerId == HoldingFinger) return input.GetTouch(i);
        return null;
    }

    private void Dispatch(Touch touch)
    {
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
            // A cancelled touch (the window lost focus, the system took the finger) ends like a release,
            // so nothing is left hanging in mid-air waiting for a finger that is gone.
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                position = ToWorld(touch.Position, 0f);
                if (all) Touch_Ended();
                break;
        }
        if (selectedItem == null) HoldingFinger = DefaultInfo.NoFinger;
    }

    private Vector2 ToWorld(Vector2 screen, float lift)
    {
        var camera = Runtime.MainCamera;
        if (camera == null) return position;
        var world = camera.ScreenToWorld(screen, 0f);
        return new Vector2(world.X, world.Y + lift);
    }
}
