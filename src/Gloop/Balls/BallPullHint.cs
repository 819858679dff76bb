using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Input;
using Gloop.Engine.Tweening;
using Gloop.Screens;

namespace Gloop.Balls;

/// <summary>
/// Shows a child who cannot read what the ball is for: once, as the screen opens, the pointing hand
/// presses on a piece of the ball, draws the pull outwards and lifts. The hand alone shows the gesture:
/// with no finger on the screen nothing of the ball moves. Any touch ends the show at once.
/// </summary>
public sealed class BallPullHint : Behaviour
{
    public const float WaitSeconds = 0.6f;
    public const float PressSeconds = 0.2f;
    public const float PullSeconds = 0.8f;
    public const float LiftSeconds = 0.3f;

    public List<SceneObject> Balls = new();
    public SceneObject Hand = null!;

    /// <summary>The child of the shown ball that the hand pulls.</summary>
    public string PieceName = "";

    /// <summary>How far the piece is pulled, world units.</summary>
    public Vector2 Pull = new(1.3f, 0.3f);

    /// <summary>Where the hand's fingertip is from the hand's middle, world units.</summary>
    public Vector2 Fingertip = new(0f, 0.85f);

    private SceneObject? _piece;
    private PointingHand _pointer = null!;
    private Sequence _show;
    private bool _over;

    /// <summary>True once the show has run or was cut short.</summary>
    public bool IsOver => _over;

    public override void Start()
    {
        _pointer = new PointingHand(Runtime.Tweens, Hand);
        _pointer.Hide();
    }

    public override void Update()
    {
        if (_over) return;
        var input = Runtime.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).Phase != TouchPhase.Began) continue;
            Stop();
            return;
        }
        // The ball is shown by the screen's own start, which may come after this one's.
        if (_piece == null && ShownPiece() is { } piece) Begin(piece);
    }

    private void Begin(SceneObject piece)
    {
        _piece = piece;
        // Pulsing on the piece first, as the pointing hand does on every screen, then the pull.
        var at = LocalToHand(Tip(Vector2.Zero));
        _pointer.ShowAt(new Vector2(at.X, at.Y));
        _show = Runtime.Tweens.Sequence(SceneObject).AppendInterval(WaitSeconds).AppendCallback(Press);
    }

    private void Press()
    {
        Runtime.Tweens.Kill(Hand);
        Hand.LocalScale = Vector3.One;
        Runtime.Tweens.Scale(Hand, 0.9f, PressSeconds).SetEase(Ease.OutSine).OnComplete(PullOut);
    }

    private Vector3 LocalToHand(Vector2 world) => Hand.Parent!.InverseTransformPoint(new Vector3(world, 0f));

    private SceneObject? ShownPiece()
    {
        foreach (var ball in Balls)
            if (ball.ActiveSelf && ball.Find(PieceName) is { } piece) return piece;
        return null;
    }

    private Vector2 Tip(Vector2 pulled)
    {
        var p = _piece!.Position;
        return new Vector2(p.X, p.Y) + pulled - Fingertip;
    }

    private void PullOut() =>
        Runtime.Tweens.LocalMove(Hand, LocalToHand(Tip(Pull)), PullSeconds).SetEase(Ease.InOutSine).OnComplete(Lift);

    private void Lift() => Runtime.Tweens.Scale(Hand, 1f, LiftSeconds).SetEase(Ease.OutSine).OnComplete(Finish);

    private void Finish()
    {
        _pointer.Hide();
        _over = true;
    }

    private void Stop()
    {
        _show.Kill();
        Runtime.Tweens.Kill(Hand);
        _pointer.Hide();
        _over = true;
    }
}
