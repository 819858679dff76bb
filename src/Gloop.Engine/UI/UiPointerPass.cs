using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Input;

namespace Gloop.Engine.UI;

/// <summary>
/// Sends the first finger to the UI: the front-most element under it that catches the pointer decides,
/// so a panel over a button shields it. A click needs the finger to lift over the control it came down on.
/// </summary>
internal sealed class UiPointerPass : IFrameStep
{
    private readonly Runtime _runtime;
    private Button? _pressed;
    private object? _hit;
    private int _hitOrder;
    private int _order;

    public UiPointerPass(Runtime runtime) => _runtime = runtime;

    FrameStage IFrameStep.Stage => FrameStage.Pointer;

    void IFrameStep.Step(float deltaTime) => Run();

    public void Run()
    {
        var input = _runtime.Input;
        if (input.BackPressed) PressBackKey();
        if (input.TouchCount < 1)
        {
            Release();
            return;
        }
        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Release();
                if (HitTest(touch.Position) is { Interactable: true } button)
                {
                    _pressed = button;
                    button.IsPressed = true;
                    // For a driver of the window: the press landed, so it may let go.
                    _runtime.Services.Log.Trace("pressed " + button.SceneObject.Name);
                    button.Press();
                }
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (_pressed != null) _pressed.IsPressed = HitTest(touch.Position) == _pressed;
                break;
            case TouchPhase.Ended:
                var target = _pressed;
                Release();
                if (target != null && target.Interactable && !target.SceneObject.IsDestroyed && HitTest(touch.Position) == target)
                    target.Click();
                break;
            case TouchPhase.Canceled:
                Release();
                break;
        }
    }

    private void Release()
    {
        if (_pressed != null) _pressed.IsPressed = false;
        _pressed = null;
    }

    private void PressBackKey()
    {
        var back = FindBack(_runtime.Modal ?? _runtime.SceneRoot);
        if (back != null) back.Click();
    }

    private static Button? FindBack(SceneObject node)
    {
        if (!node.ActiveSelf || node.IsDestroyPending) return null;
        if (node.GetComponent<Button>() is { BackKey: true, Interactable: true } b) return b;
        foreach (var child in node.Children)
            if (FindBack(child) is { } found) return found;
        return null;
    }

    /// <summary>The control under the point, or null when nothing or a non-control element is in front.</summary>
    public Button? HitTest(Vector2 screen)
    {
        _hit = null;
        _hitOrder = int.MinValue;
        _order = 0;
        var point = Canvas.ScreenToCanvas(screen, _runtime.ScreenSize);
        if (_runtime.Modal is { } modal)
        {
            Walk(modal, point, null, 0);
            return _hit as Button;
        }
        Walk(_runtime.PersistentRoot, point, null, 0);
        Walk(_runtime.SceneRoot, point, null, 0);
        return _hit as Button;
    }

    private void Walk(SceneObject node, Vector2 point, Button? enclosing, int canvasOrder)
    {
        if (!node.ActiveSelf || node.IsDestroyPending) return;
        if (node.GetComponent<Canvas>() is { } canvas) canvasOrder = canvas.SortingOrder;
        var button = node.GetComponent<Button>() ?? enclosing;
        var rect = node.GetComponent<RectTransform>();
        if (rect != null && (node.GetComponent<Button>() != null || node.GetComponent<Image>() is { RaycastTarget: true }))
        {
            int order = (canvasOrder << 20) + _order++;
            if (order >= _hitOrder && rect.CanvasBounds.Contains(point))
            {
                _hitOrder = order;
                _hit = (object?)button ?? rect;
            }
        }
        // By index: an enumerator through the read-only interface would be allocated for every node, every frame a finger is down.
        for (int i = 0; i < node.ChildCount; i++) Walk(node.GetChild(i), point, button, canvasOrder);
    }
}
