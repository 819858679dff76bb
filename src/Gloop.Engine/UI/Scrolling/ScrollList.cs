using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Input;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Tweening;

namespace Gloop.Engine.UI.Scrolling;

/// <summary>
/// A horizontal strip of evenly spaced entries (the children of <see cref="Content"/>) seen through
/// <see cref="Viewport"/>. The finger drags the strip; let go, it settles with an entry at the
/// viewport's left edge, one entry further when the drag was a quarter entry long. Arrows call
/// <see cref="ScrollBy"/>. A drag never ends in a click on the entry it started on: once the finger has
/// moved a few units a see-through shield lies over the strip, so the entry is no longer under it.
/// </summary>
public sealed class ScrollList : Behaviour
{
    /// <summary>How far the finger moves before a touch becomes a drag, in canvas units.</summary>
    public const float DragThreshold = 12f;

    private const float SettleSeconds = 0.3f;

    private SceneObject? _shield;
    private bool _tracking;
    private bool _dragging;
    private float _fingerStartX;
    private float _contentStartX;
    private int _startIndex;

    public SceneObject? Content { get; set; }
    public RectTransform? Viewport { get; set; }

    /// <summary>Dimmed while the strip is at its first entry.</summary>
    public Button? BackArrow { get; set; }

    /// <summary>Dimmed while the last entry is in view.</summary>
    public Button? ForwardArrow { get; set; }

    /// <summary>The entry at the viewport's left edge once the strip has settled.</summary>
    public int FirstShown { get; private set; }

    public int EntryCount => Content?.ChildCount ?? 0;

    /// <summary>The distance from one entry to the next, in the strip's units.</summary>
    public float Spacing => EntryCount < 2 ? 0f : Content!.GetChild(1).LocalPosition.X - Content.GetChild(0).LocalPosition.X;

    public int ShownAtOnce => Spacing <= 0f || Viewport == null ? 1 : Math.Max(1, (int)(Viewport.Size.X / Spacing + 0.01f));

    public int LastFirstShown => Math.Max(0, EntryCount - ShownAtOnce);

    public override void Awake()
    {
        if (Viewport == null) return;
        _shield = new SceneObject("DragShield") { LocalPosition = Viewport.SceneObject.LocalPosition };
        _shield.AddComponent<RectTransform>().Size = Viewport.Size;
        var image = _shield.AddComponent<Image>();
        image.Color = Color4.White.WithAlpha(0f);
        image.RaycastTarget = true;
        _shield.SetActive(false);
        // Last among the list's children, so in front of every entry.
        Runtime.Add(_shield, Viewport.SceneObject.Parent);
        ShowArrows();
    }

    /// <summary>Moves the strip by whole entries, as far as it goes.</summary>
    public void ScrollBy(int entries) => SettleAt(FirstShown + entries);

    /// <summary>The strip's x with the given entry at the viewport's left edge.</summary>
    public float RestingX(int first)
    {
        if (Content == null || Viewport == null || EntryCount == 0) return 0f;
        float scale = Content.LocalScale.X;
        float firstLeft = (Content.GetChild(0).LocalPosition.X - Spacing / 2f) * scale;
        return -Viewport.Size.X / 2f - firstLeft - first * Spacing * scale;
    }

    public override void Update()
    {
        if (Content == null || Viewport == null) return;
        var input = Runtime.Input;
        if (input.TouchCount < 1)
        {
            if (_tracking) Release();
            return;
        }
        var touch = input.GetTouch(0);
        var finger = Canvas.ScreenToCanvas(touch.Position, Runtime.ScreenSize);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                _tracking = Viewport.CanvasBounds.Contains(finger);
                _dragging = false;
                _fingerStartX = finger.X;
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (_tracking) Drag(finger.X);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (_tracking) Release();
                break;
        }
    }

    private void Drag(float fingerX)
    {
        float moved = (fingerX - _fingerStartX) / Math.Max(1e-3f, Content!.Parent?.LossyScale.X ?? 1f);
        if (!_dragging)
        {
            if (MathF.Abs(moved) < DragThreshold) return;
            _dragging = true;
            Runtime.Tweens.Kill(Content);
            _contentStartX = Content.LocalPosition.X;
            _startIndex = FirstShown;
            _shield?.SetActive(true);
        }
        var p = Content.LocalPosition;
        Content.LocalPosition = new Vector3(Resisted(_contentStartX + moved), p.Y, p.Z);
    }

    /// <summary>Past either end the strip follows the finger only half as far.</summary>
    private float Resisted(float x)
    {
        float start = RestingX(0), end = RestingX(LastFirstShown);
        if (x > start) return start + (x - start) / 2f;
        if (x < end) return end + (x - end) / 2f;
        return x;
    }

    private void Release()
    {
        _tracking = false;
        _shield?.SetActive(false);
        if (!_dragging) return;
        _dragging = false;
        float step = Spacing * Content!.LocalScale.X;
        if (step <= 0f) return;
        float travelled = (RestingX(_startIndex) - Content.LocalPosition.X) / step;
        int nearest = _startIndex + (int)MathF.Round(travelled);
        if (nearest == _startIndex && MathF.Abs(travelled) >= 0.25f) nearest += Math.Sign(travelled);
        SettleAt(nearest);
    }

    private void SettleAt(int first)
    {
        if (Content == null) return;
        FirstShown = Math.Clamp(first, 0, LastFirstShown);
        Runtime.Tweens.Kill(Content);
        Runtime.Tweens.LocalMoveX(Content, RestingX(FirstShown), SettleSeconds);
        ShowArrows();
    }

    private void ShowArrows()
    {
        if (BackArrow != null) BackArrow.Interactable = FirstShown > 0;
        if (ForwardArrow != null) ForwardArrow.Interactable = FirstShown < LastFirstShown;
    }
}
