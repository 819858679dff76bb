using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Input;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scenes;
using Gloop.Engine.UI;

namespace Gloop.Shelf;

/// <summary>
/// The wall of jars: rows of shelf boards that the finger drags up and down, flicks and that spring
/// back at either end. Only the rows in view exist, a few cells reused as the wall scrolls, so a
/// full shelf costs no more a frame than an empty one. A drag never ends in opening a jar: once the
/// finger has moved a little a see-through shield lies over the wall.
/// </summary>
public sealed class ShelfWall : Behaviour
{
    public const float DragThreshold = 12f;

    // How much of the flick's speed is left after each frame, and how far past an end the wall moves
    // back each frame: a quick flick glides about a screen.
    private const float Glide = 0.93f;
    private const float SpringBack = 0.25f;

    /// <summary>The first cell: a board with a jar; the others are copies of it.</summary>
    public SceneObject Cell = null!;

    public float ColumnSpacing = 230f;
    public float RowSpacing = 270f;
    public int Columns = 3;

    /// <summary>While a grown-up removes: the badge of a jar marked to go, and of one that stays.</summary>
    public Sprite Marked = null!;
    public Sprite Unmarked = null!;

    private readonly List<(SceneObject Cell, SceneObject Jar, Image Picture, SceneObject Badge)> _cells = new();
    private IReadOnlyList<KeptSlime> _slimes = Array.Empty<KeptSlime>();
    private IReadOnlyDictionary<string, Sprite> _pictures = new Dictionary<string, Sprite>();
    private RectTransform _area = null!;
    private SceneObject _shield = null!;
    private bool _removing;
    private IReadOnlySet<string> _marked = new HashSet<string>();
    private bool _tracking;
    private bool _dragging;
    private float _fingerStartY;
    private float _scrollStart;
    private float _velocity;

    /// <summary>How far the wall is scrolled up, in canvas units; 0 shows the newest slimes.</summary>
    public float Scroll { get; private set; }

    public float MaxScroll => MathF.Max(0f, RowsOfSlimes * RowSpacing - _area.Size.Y);

    private int RowsOfSlimes => (_slimes.Count + Columns - 1) / Columns;

    private int RowsInView => (int)MathF.Ceiling(_area.Size.Y / RowSpacing) + 1;

    public override void Awake()
    {
        _area = SceneObject.GetComponent<RectTransform>()!;
        _cells.Add(Parts(Cell));
        for (int i = 1; i < RowsInView * Columns; i++) _cells.Add(Parts(Runtime.Instantiate(Cell, SceneObject)));
        _shield = UiBuilder.Element(SceneObject, "DragShield", 0f, 0f, _area.Size.X, _area.Size.Y, null);
        _shield.AddComponent(new Image { Color = Color4.White.WithAlpha(0f), RaycastTarget = true });
        _shield.SetActive(false);
        Runtime.Add(_shield, SceneObject);
        Layout();
    }

    private static (SceneObject, SceneObject, Image, SceneObject) Parts(SceneObject cell)
    {
        var jar = cell.Find("Jar")!;
        return (cell, jar, jar.Find("Picture")!.GetComponent<Image>()!, jar.Find("Badge")!);
    }

    /// <summary>
    /// Puts these slimes on the wall, newest at the top left, each with its picture; while removing,
    /// each jar with a badge that shows whether it is marked to go.
    /// </summary>
    public void Show(IReadOnlyList<KeptSlime> slimes, IReadOnlyDictionary<string, Sprite> pictures, bool removing, IReadOnlySet<string> marked)
    {
        _slimes = slimes;
        _pictures = pictures;
        _removing = removing;
        _marked = marked;
        Scroll = Math.Clamp(Scroll, 0f, MaxScroll);
        Layout();
    }

    /// <summary>The slime in the jar the child pressed, if the jar still shows one.</summary>
    public KeptSlime? SlimeIn(SceneObject jar)
    {
        int first = FirstRow * Columns;
        for (int i = 0; i < _cells.Count; i++)
            if (_cells[i].Jar == jar && first + i < _slimes.Count) return _slimes[first + i];
        return null;
    }

    private int FirstRow => Math.Max(0, (int)MathF.Floor(Scroll / RowSpacing));

    public override void Update()
    {
        var input = Runtime.Input;
        if (input.TouchCount > 0) Follow(input.GetTouch(0));
        else if (_tracking) Release();
        if (!_tracking) Coast();
    }

    private void Follow(Touch touch)
    {
        var finger = Canvas.ScreenToCanvas(touch.Position, Runtime.ScreenSize);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                _tracking = _area.CanvasBounds.Contains(finger);
                _dragging = false;
                _fingerStartY = finger.Y;
                _scrollStart = Scroll;
                _velocity = 0f;
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (_tracking) Drag(finger.Y);
                break;
            default:
                if (_tracking) Release();
                break;
        }
    }

    private void Drag(float fingerY)
    {
        float moved = fingerY - _fingerStartY;
        if (!_dragging)
        {
            if (MathF.Abs(moved) < DragThreshold) return;
            _dragging = true;
            _shield.SetActive(true);
        }
        float next = Resisted(_scrollStart + moved);
        _velocity = (next - Scroll) / Runtime.DeltaTime;
        ScrollTo(next);
    }

    /// <summary>Past either end the wall follows the finger only half as far.</summary>
    private float Resisted(float scroll)
    {
        if (scroll < 0f) return scroll / 2f;
        float max = MaxScroll;
        return scroll > max ? max + (scroll - max) / 2f : scroll;
    }

    private void Release()
    {
        _tracking = false;
        _dragging = false;
        _shield.SetActive(false);
    }

    private void Coast()
    {
        float max = MaxScroll;
        float next = Scroll;
        if (_velocity != 0f)
        {
            next += _velocity * Runtime.DeltaTime;
            _velocity *= Glide;
            if (MathF.Abs(_velocity) < 5f || next < 0f || next > max) _velocity = 0f;
        }
        float inside = Math.Clamp(next, 0f, max);
        if (next != inside) next = MathF.Abs(next - inside) < 0.5f ? inside : next + (inside - next) * SpringBack;
        ScrollTo(next);
    }

    private void ScrollTo(float scroll)
    {
        if (scroll == Scroll) return;
        Scroll = scroll;
        Layout();
    }

    private void Layout()
    {
        int firstRow = FirstRow;
        int rowsShown = Math.Max(RowsOfSlimes, RowsInView - 1);
        float top = _area.Size.Y / 2f - RowSpacing / 2f;
        for (int i = 0; i < _cells.Count; i++)
        {
            var (cell, jar, picture, badge) = _cells[i];
            int row = firstRow + i / Columns, column = i % Columns, entry = row * Columns + column;
            cell.SetActive(row < rowsShown);
            cell.LocalPosition = new Vector3((column - (Columns - 1) / 2f) * ColumnSpacing, top - row * RowSpacing + Scroll, 0f);
            bool filled = entry < _slimes.Count;
            jar.SetActive(filled);
            if (!filled) continue;
            bool drawn = _pictures.TryGetValue(_slimes[entry].Id, out var sprite);
            picture.SceneObject.SetActive(drawn);
            if (drawn) picture.Sprite = sprite;
            badge.SetActive(_removing);
            if (_removing) badge.GetComponent<Image>()!.Sprite = _marked.Contains(_slimes[entry].Id) ? Marked : Unmarked;
        }
    }
}
