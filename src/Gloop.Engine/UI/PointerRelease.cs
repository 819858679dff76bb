using Gloop.Engine.Core;
using Gloop.Engine.Input;

namespace Gloop.Engine.UI;

/// <summary>
/// Calls its bindings when the finger that pressed this object's control lifts, wherever it lifts.
/// A press effect that shrank the control must be undone even when the finger slid off it first,
/// which a click (lift over the control only) would miss.
/// </summary>
public sealed class PointerRelease : Behaviour
{
    private Button? _button;
    private bool _held;

    public List<MethodBinding> OnRelease { get; } = new();

    public override void Awake() => _button = SceneObject.GetComponent<Button>();

    public override void Update()
    {
        if (_button == null) return;
        if (_button.IsPressed)
        {
            _held = true;
            return;
        }
        if (!_held || FingerStillDown()) return;
        _held = false;
        foreach (var binding in OnRelease.ToArray()) binding.Invoke();
    }

    private bool FingerStillDown()
    {
        var input = Runtime.Input;
        return input.TouchCount > 0 && input.GetTouch(0).Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
    }
}
