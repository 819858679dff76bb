/*
 * Plays seeded random input against the game and checks the held items after each frame. For each
 * scene and seed a Driver opens the game, then draws one action per step; Step turns it into mouse
 * state or pushed SDL events, and one pointer frame carries the result to Frame, which steps the
 * game and compares items before and after. When the steps are done the fingers are lifted and the
 * pins cancelled, and the pieces must have returned. SDL events go through one static watch, so a
 * Driver must be disposed before the next one starts.
 */
using System.Numerics;
using System.Text;
using Gloop.Balls;
using Gloop.Engine.Core;
using Gloop.Engine.Input;
using Gloop.Finishing;
using Gloop.Tests.Harness;
using static Gloop.Tests.Input.HostInput;
using Gloop.Run;

namespace Gloop.Tests.Input;

/// <summary>
/// Random runs of presses, moves, releases, cancels, focus losses and Ctrl pins, made by the desktop
/// host's own finger table from the mouse and a touch screen, played on the screens where fingers
/// hold things. Whatever the order, nothing is held without a finger, a finger moves only what it
/// took, and once every finger is gone the pieces and bones are back home.
/// </summary>
[Collection(SdlEvents.Collection)]
public class FingerSequenceTests
{
    /// <summary>
    /// Seeds are 0 to 19 for each scene, so a failing run can be repeated from the seed in its
    /// message.
    /// </summary>
    private const int Runs = 20;
    private const int StepsPerRun = 300;
    private const long FirstScreenFinger = 5001;

    public static TheoryData<string> Screens => new() { SceneNames.BallPlay, SceneNames.Playing, SceneNames.Mixture, SceneNames.Machine, SceneNames.Shape };

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_order_of_finger_events_leaves_an_item_held_without_its_finger(string scene)
    {
        for (int run = 0; run < Runs; run++)
        {
            var driver = new Driver(scene, seed: run);
            try
            {
                driver.Play(StepsPerRun);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The scene, the seed and the last steps go into the message, since an assertion
                // deep inside a random run would not tell which run it came from.
                throw new Xunit.Sdk.XunitException($"{scene}, seed {run}: {e.Message}\nlast steps:\n{driver.History}");
            }
            finally
            {
                driver.Dispose();
            }
        }
    }

    private sealed class Driver : IDisposable
    {
        /// <summary>
        /// Every choice of the run is drawn from this one generator, so adding, removing or
        /// reordering a draw changes what all later steps of a seed do.
        /// </summary>
        private readonly Random _random;
        private readonly GameHarness _game;
        private readonly HostInput _host = new();
        private readonly List<Vector2> _targets = new();
        /// <summary>
        /// SDL ids of the screen fingers now down. They differ from the touch ids the game sees,
        /// which the finger table gives out.
        /// </summary>
        private readonly List<long> _screenFingers = new();
        private readonly Queue<string> _history = new();
        private Vector2 _mouse = new(360, 540);
        private bool _mouseDown;
        private long _nextScreenFinger = FirstScreenFinger;

        public Driver(string scene, int seed)
        {
            _random = new Random(seed);
            _host.WatchSdl();
            _game = Open(scene);
            // Let opening animations finish, so what moves after this is the fingers' doing.
            _game.Wait(2f);
            // Positions are taken once, with the items at rest, and turned into screen points to
            // aim at. They are not updated when an item is dragged away, so a later press there
            // may land on nothing.
            foreach (var info in Components<DefaultInfo>(_game.Runtime.SceneRoot))
                if (info.SceneObject.ActiveInHierarchy) _targets.Add(GameHarness.WorldToScreen(new Vector2(info.SceneObject.Position.X, info.SceneObject.Position.Y)));
        }

        public string History => string.Join("\n", _history);

        public void Play(int steps)
        {
            for (int i = 0; i < steps; i++) Step(NextAction());
            EndEveryFinger();
            // Letting go only starts the way home, so the positions are compared after this wait.
            _game.Wait(3.5f);
            Assert.Empty(HeldItems.In(_game.Runtime));
            foreach (var home in Homes())
                Assert.True(Vector3.Distance(home.Item.LocalPosition, home.DefaultPos) < 1e-3f, $"{home.Item.PathName} is not back home");
            Assert.Equal(0, _game.Runtime.FaultCount);
        }

        private string NextAction()
        {
            // The arms are tried from the top, so each bound ends a band that starts at the one
            // before: a roll of 53 fails < 48 and meets < 54, giving "pin", which has 6 chances in
            // 100. The bounds must stay in rising order.
            int roll = _random.Next(100);
            return roll switch
            {
                < 14 => "press",
                < 40 => "move",
                < 48 => "release",
                < 54 => "pin",
                < 64 => "screen down",
                < 80 => "screen move",
                < 88 => "screen up",
                < 91 => "focus lost",
                < 93 => "away",
                _ => "rest",
            };
        }

        private void Step(string action)
        {
            // These two last for a single step, while the mouse position and button carry over to
            // the next.
            bool ctrl = false, active = true;
            switch (action)
            {
                // A press while the button is already down just moves the pointer to the new
                // target, as the frame sees only the button's state.
                case "press":
                    _mouse = Target();
                    _mouseDown = true;
                    break;
                case "move":
                    _mouse = Clamp(_mouse + Jitter(80f));
                    break;
                case "release":
                    _mouseDown = false;
                    break;
                // Ctrl counts at the moment of release, so the button goes up in the same frame.
                // With no finger held there is nothing to pin.
                case "pin":
                    _mouseDown = false;
                    ctrl = true;
                    break;
                // A guard that fails matches no other case, so a fifth finger, or a move or lift
                // with none down, becomes a frame without new events, as "rest" is.
                case "screen down" when _screenFingers.Count < 4:
                    _screenFingers.Add(_nextScreenFinger);
                    SdlEvents.Down(_nextScreenFinger++, Target());
                    break;
                case "screen move" when _screenFingers.Count > 0:
                    SdlEvents.Motion(Pick(_screenFingers), Target() + Jitter(40f));
                    break;
                case "screen up" when _screenFingers.Count > 0:
                    var finger = Pick(_screenFingers);
                    _screenFingers.Remove(finger);
                    SdlEvents.Up(finger, Target());
                    break;
                // The cancelled ids are forgotten here, so no later motion or lift is pushed for
                // them; new fingers get fresh ids from the counter.
                case "focus lost":
                    _host.FocusLost();
                    _screenFingers.Clear();
                    break;
                // Focus is lost and the frame is also read as inactive. The button state is kept,
                // so a button still held can begin a fresh finger once the window is active again.
                case "away":
                    active = false;
                    _screenFingers.Clear();
                    _host.FocusLost();
                    break;
            }
            Frame(action, _host.PointerFrame(_mouse, _mouseDown, ctrl, active));
        }

        /// <summary>
        /// Lifting the button does not end pinned fingers, so they are cancelled in a step of their
        /// own. The last frame then runs without touches, and Frame would report an item still held
        /// in it.
        /// </summary>
        private void EndEveryFinger()
        {
            foreach (var finger in _screenFingers) SdlEvents.Up(finger, _mouse);
            _screenFingers.Clear();
            _mouseDown = false;
            Frame("lift all", _host.PointerFrame(_mouse, false));
            _host.Mouse.CancelPins();
            Frame("unpin", _host.Frame());
            Frame("nothing", _host.Frame());
        }

        private void Frame(string action, InputFrame frame)
        {
            // Taken before the game steps, to tell afterwards whether an item moved and whether
            // the same finger still holds it.
            var before = HeldItems.In(_game.Runtime).ToDictionary(h => h.Item, h => (h.Finger, h.Item.Position));
            _game.Step(frame);
            var touches = Touches(frame);
            Remember(action, touches);

            // A finger that ends or is cancelled in this frame no longer counts as down, so its
            // item must be dropped in the same frame, not the next one.
            var live = touches.Where(t => t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)).Select(t => t.FingerId).ToHashSet();
            var moved = touches.Where(t => t.Phase == TouchPhase.Moved).Select(t => t.FingerId).ToHashSet();
            foreach (var (item, finger) in HeldItems.In(_game.Runtime))
            {
                Assert.True(live.Contains(finger), $"{item.PathName} is held by finger {finger}, which is not down");
                // An item taken in this frame, or passed to another finger, is not compared.
                // Otherwise the position must be exactly equal, with no tolerance, unless the
                // finger's phase is Moved.
                if (before.TryGetValue(item, out var was) && was.Finger == finger && !moved.Contains(finger))
                    Assert.True(item.Position == was.Position, $"{item.PathName} moved though its finger {finger} did not");
            }
            // Pieces may share a finger (one touch can land on several); bones never do.
            var boneFingers = Components<PlayingScene>(_game.Runtime.SceneRoot).SelectMany(p => p.BoneList)
                .Select(b => b.GetComponent<DefaultInfo>()!.fingerID).Where(f => f != DefaultInfo.NoFinger).ToList();
            // Equal counts mean no id occurs twice: fingers 0, 2, 2 would give 3 against 2. Free
            // bones were filtered out first, as they all carry NoFinger.
            Assert.Equal(boneFingers.Count, boneFingers.Distinct().Count());
        }

        private void Remember(string action, Touch[] touches)
        {
            // A line reads like "press: 0:Began@360,540", with positions rounded to whole pixels.
            var line = new StringBuilder(action).Append(':');
            foreach (var t in touches) line.Append($" {t.FingerId}:{t.Phase}@{t.Position.X:0},{t.Position.Y:0}");
            _history.Enqueue(line.ToString());
            // The thirteenth line pushes out the oldest, so a failure shows the last 12 frames.
            if (_history.Count > 12) _history.Dequeue();
        }

        /// <summary>The pieces and bones, which go home when let go; the mixture's items may have been used up instead.</summary>
        private IEnumerable<(SceneObject Item, Vector3 DefaultPos)> Homes()
        {
            // Inactive pieces are passed over, while every bone in the list is checked. Both must
            // carry a DefaultInfo, which holds the place they return to.
            foreach (var piece in Components<SlimeDrage>(_game.Runtime.SceneRoot))
                if (piece.SceneObject.ActiveInHierarchy) yield return (piece.SceneObject, piece.SceneObject.GetComponent<DefaultInfo>()!.DefaultPos);
            foreach (var playing in Components<PlayingScene>(_game.Runtime.SceneRoot))
                foreach (var bone in playing.BoneList) yield return (bone, bone.GetComponent<DefaultInfo>()!.DefaultPos);
        }

        private Vector2 Target()
        {
            // About one target in four is anywhere in the 720 x 1080 view, so that empty ground is
            // hit too; the others fall within 20 pixels of an item on each axis.
            if (_targets.Count == 0 || _random.Next(4) == 0) return new Vector2(_random.Next(720), _random.Next(1080));
            return Clamp(_targets[_random.Next(_targets.Count)] + Jitter(20f));
        }

        /// <summary>
        /// NextDouble lies in [0, 1), so each axis gets its own shift from -size up to, but not
        /// reaching, size.
        /// </summary>
        private Vector2 Jitter(float size) => new((float)(_random.NextDouble() * 2 - 1) * size, (float)(_random.NextDouble() * 2 - 1) * size);

        private static Vector2 Clamp(Vector2 p) => Vector2.Clamp(p, Vector2.Zero, new Vector2(719, 1079));

        private long Pick(List<long> from) => from[_random.Next(from.Count)];

        private static GameHarness Open(string scene)
        {
            var game = new GameHarness().Start();
            // The choices are set before the scene loads, so they are in place when its objects
            // start in the step that follows.
            game.Play.ChosenBall = 3;
            game.Play.ChosenMould = 2;
            game.Play.ChosenBowl = 2;
            game.Runtime.LoadSceneNow(scene);
            game.Step();
            return game;
        }

        public void Dispose()
        {
            _host.Dispose();
            _game.Dispose();
        }
    }

    /// <summary>
    /// Walks the tree depth first, a node before its children. Inactive objects are included, so
    /// callers that want only visible ones must filter.
    /// </summary>
    private static IEnumerable<T> Components<T>(SceneObject node) where T : class
    {
        foreach (var c in node.Components)
            if (c is T t) yield return t;
        foreach (var child in node.Children)
            foreach (var t in Components<T>(child)) yield return t;
    }
}
