/*
 * Runs one theory over many ways a call into game code can throw. Kinds gives a name and the
 * expected number of faults, and the same name is handed to a Thrower and looked up in Triggers.
 * For a callback such as Update the Thrower throws by itself; for the other names the trigger
 * hooks its Fail method to a tween, control, event or posted work. A new kind therefore needs an
 * entry in both tables under the same spelling.
 */
using Gloop.Engine.Core;
using Gloop.Engine.Tweening;
using Gloop.Engine.UI;
using Gloop.Tests.Harness;
using Xunit;
using Gloop.Run;
using Gloop.Screens;

namespace Gloop.Tests.Engine;

/// <summary>
/// Whatever kind of call into game code throws, the game logs one line naming the object and the
/// fault, counts it, and the same frame goes on: the menu still answers and play still starts.
/// </summary>
public class FaultContainmentTests
{
    /// <summary>
    /// The object's name is looked for in every logged line, so it must not be a word the message
    /// would contain anyway.
    /// </summary>
    private const string Faulty = "Faulty";

    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Compared with the callback names. A kind such as "hub event" matches none of them, so
        /// the component stays quiet until its trigger calls Fail.
        /// </summary>
        public string Throws = "";
        public int UpdatesSeen;

        public override void Awake() => ThrowIf(nameof(Awake));
        public override void Start() => ThrowIf(nameof(Start));

        public override void Update()
        {
            // Counted before the throw, so the number stays right even when every update fails.
            UpdatesSeen++;
            ThrowIf(nameof(Update));
        }

        public override void OnDestroy() => ThrowIf(nameof(OnDestroy));

        /// <summary>
        /// Has to be public, since the control binding finds it with GetMethod, which sees only
        /// public methods by default. The message carries the kind, so a line can be matched to its
        /// case.
        /// </summary>
        public void Fail() => throw new InvalidOperationException($"boom from {Throws}");

        private void ThrowIf(string callback)
        {
            if (Throws == callback) Fail();
        }
    }

    /// <summary>Sets the fault up on the menu; the thrower is already awake and updating.</summary>
    private static readonly Dictionary<string, Action<GameHarness, Thrower>> Triggers = new()
    {
        ["Awake"] = (_, _) => { },
        ["Start"] = (_, _) => { },
        ["Update"] = (_, _) => { },
        ["OnDestroy"] = (game, t) => game.Runtime.Destroy(t.SceneObject),
        ["OnComplete"] = (game, t) => game.Runtime.Tweens.LocalMoveX(t.SceneObject, 1f, 0.1f).OnComplete(t.Fail),
        ["OnStepComplete"] = (game, t) => game.Runtime.Tweens.LocalMoveX(t.SceneObject, 1f, 0.05f).SetLoops(3).OnStepComplete(t.Fail),
        ["OnComplete by Kill"] = (game, t) => game.Runtime.Tweens.LocalMoveX(t.SceneObject, 1f, 5f).OnComplete(t.Fail).Kill(complete: true),
        ["sequence callback"] = (game, t) => game.Runtime.Tweens.Sequence(t.SceneObject).AppendInterval(0.1f).AppendCallback(t.Fail).OnComplete(t.Fail),
        ["control binding"] = (game, t) =>
        {
            // Placed first in the list, so the fault comes before the button's other bindings.
            game.Get<Button>("Canvas/SettingGroup/BtnSetting").OnClick.Insert(0, new MethodBinding(t, typeof(Thrower).GetMethod(nameof(Thrower.Fail))!, null));
            game.Click("Canvas/SettingGroup/BtnSetting");
        },
        ["hub event"] = (game, t) =>
        {
            game.Play.Hub!.OnSoundOff += t.Fail;
            game.Click("Canvas/SettingGroup/BtnSetting");
            game.Wait(0.6f);
            game.Click("Canvas/SettingGroup/BtnSound");
        },
        ["posted work"] = (game, t) => game.Runtime.Executor.Post(t.Fail),
    };

    /// <summary>
    /// The counts follow from the triggers: three loops complete three steps, and the sequence
    /// fails once in its callback and once on completion, which makes 2.
    /// </summary>
    public static TheoryData<string, int> Kinds => new()
    {
        { "Awake", 1 }, { "Start", 1 }, { "Update", -1 }, { "OnDestroy", 1 }, { "OnComplete", 1 },
        { "OnStepComplete", 3 }, { "OnComplete by Kill", 1 }, { "sequence callback", 2 }, { "control binding", 1 }, { "hub event", 1 }, { "posted work", 1 },
    };

    /// <param name="faults">How many times the fault fires; -1 for once a frame.</param>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_throw_from_game_code_is_logged_with_its_object_and_the_game_plays_on(string kind, int faults)
    {
        using var game = new GameHarness().Start(SceneNames.MainMenu);
        var thrower = new Thrower { Throws = kind };
        var obj = new SceneObject(Faulty);
        obj.AddComponent(thrower);
        game.Runtime.Add(obj);
        // Two frames take the thrower through Awake, Start and its first updates before the
        // trigger is pulled.
        game.Step(2);

        Triggers[kind](game, thrower);
        game.Wait(0.5f);

        // How many frames pass is not fixed, so a fault in Update is measured against the updates
        // the thrower itself counted.
        if (faults < 0) Assert.Equal(thrower.UpdatesSeen, game.Runtime.FaultCount);
        else Assert.Equal(faults, game.Runtime.FaultCount);
        var lines = game.Log.Lines.Where(l => l.StartsWith("Error in", StringComparison.Ordinal)).ToList();
        Assert.Equal(game.Runtime.FaultCount, lines.Count);
        Assert.All(lines, l => Assert.Contains(Faulty, l));
        Assert.All(lines, l => Assert.Contains($"InvalidOperationException: boom from {kind}", l));
        if (kind == "hub event") Assert.False(game.Play.Sound!.IsSoundOn, "the other listeners of the event still heard it");

        game.Click("Canvas/BtnPlay");
        Assert.Equal(SceneNames.Loading, game.Scene);
        // Reaching the next scene shows that the game can still load and play on after the faults,
        // not merely draw the menu.
        game.RunUntil(() => game.Scene == SceneNames.BowlSelection, maxSeconds: 8f);
    }
}
