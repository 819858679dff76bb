using Gloop.Engine.Input;
using Vector2 = System.Numerics.Vector2;

namespace Gloop.Host.Input;

/// <summary>
/// The fingers that are down, whatever they come from (the mouse, a touch screen), and the touch
/// phases they show each frame. A finger pressed and lifted between two frames still shows its
/// beginning, then its end a frame later, so no quick tap is lost. Each finger gets the smallest id no
/// other finger has, as phones number them. Held fingers (left behind by the mouse) are listed after
/// the others, so touch 0 stays the finger the player is moving.
/// </summary>
public sealed class FingerTable
{
    private struct Finger
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Reported;
        public bool Began;
        public bool Lifted;
        public bool Canceled;
        public bool Held;
    }

    private readonly Finger[] _fingers = new Finger[InputFrame.MaxTouches];
    private int _count;
    private Finger _nowhere;

    /// <summary>Puts a finger down; returns its id, or -1 when every finger is already down.</summary>
    public int Press(Vector2 position)
    {
        if (_count == _fingers.Length) return -1;
        int id = 0;
        while (IndexOf(id) >= 0) id++;
        _fingers[_count++] = new Finger { Id = id, Position = position, Reported = position, Began = true };
        return id;
    }

    public void Move(int id, Vector2 position) => At(id).Position = position;

    /// <summary>The finger ends at its last position in the next frame.</summary>
    public void Lift(int id) => At(id).Lifted = true;

    /// <summary>The finger is taken away without being lifted (the window lost the pointer, the screen changed).</summary>
    public void Cancel(int id) => At(id).Canceled = true;

    /// <summary>Marks a finger as held in place: it stays down, listed after the moving fingers.</summary>
    public void Hold(int id) => At(id).Held = true;

    public Vector2 PositionOf(int id) => At(id).Position;

    /// <summary>Adds this frame's touches to the frame; fingers that ended or were cancelled leave the table.</summary>
    public void Fill(InputFrame frame)
    {
        for (int i = 0; i < _count; i++)
            if (!_fingers[i].Held) Report(ref _fingers[i], frame);
        for (int i = 0; i < _count; i++)
            if (_fingers[i].Held) Report(ref _fingers[i], frame);
        int kept = 0;
        for (int i = 0; i < _count; i++)
            if (!_fingers[i].Lifted && !_fingers[i].Canceled || _fingers[i].Began) _fingers[kept++] = _fingers[i];
        _count = kept;
        for (int i = 0; i < _count; i++) _fingers[i].Began = false;
    }

    private static void Report(ref Finger f, InputFrame frame)
    {
        var phase = f.Began ? TouchPhase.Began
            : f.Lifted ? TouchPhase.Ended
            : f.Canceled ? TouchPhase.Canceled
            : f.Position != f.Reported ? TouchPhase.Moved
            : TouchPhase.Stationary;
        frame.AddTouch(new Touch(f.Id, f.Position, phase));
        f.Reported = f.Position;
    }

    /// <summary>The finger with this id; an id no finger has reaches a blank slot, so a late event for a gone finger is harmless.</summary>
    private ref Finger At(int id)
    {
        int i = IndexOf(id);
        if (i >= 0) return ref _fingers[i];
        _nowhere = default;
        return ref _nowhere;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _count; i++)
            if (_fingers[i].Id == id) return i;
        return -1;
    }
}
