using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Tweening;
using Gloop.Engine.UI;
using Gloop.Run;

namespace Gloop.Gate;

/// <summary>
/// Stands before everything that leaves the game or cannot be undone. The gate asks for four numbers
/// written in words, typed on a pad of ten digits and then the tick; any wrong key ends the attempt,
/// as do cancel, Esc and a tap beside the card. While it is up it alone takes input.
/// </summary>
public sealed class GrownUpsGate : Behaviour
{
    public const float RefuseSeconds = 0.35f;

    private GateEntry _entry = null!;
    private SceneObject _panel = null!;
    private Text[] _slots = Array.Empty<Text>();
    private Action? _onPassed;
    private bool _over;

    /// <summary>
    /// Puts the gate over the current screen; <paramref name="onPassed"/> runs once a grown-up has
    /// answered it, and never otherwise. Returns null, asking nothing, while another overlay holds the screen.
    /// </summary>
    public static GrownUpsGate? Ask(Runtime runtime, Action onPassed)
    {
        if (runtime.Modal != null) return null;
        // Seeded by the frame, so a seeded test run repeats exactly; a person never asks at the same frame twice.
        var code = GateCode.Draw(new Random(unchecked((int)runtime.FrameCount)));
        var gate = GateOverlay.Build(runtime, code);
        gate._onPassed = onPassed;
        runtime.Modal = gate.SceneObject;
        runtime.Services.Log.Log("Grown-ups' gate asks for " + code.Words);
        // The log stays in English; whoever drives the window reads what the card shows from this line.
        runtime.Services.Log.Trace($"gate shows ({runtime.Services.Wording.Language}) {code.WordsIn(runtime.Services.Wording)}");
        return gate;
    }

    internal void Prepare(GateCode code, SceneObject panel, Text[] slots)
    {
        _entry = new GateEntry(code);
        _panel = panel;
        _slots = slots;
    }

    /// <summary>The gate is up and still waiting for an answer.</summary>
    public bool IsAsking => !_over && !SceneObject.IsDestroyed;

    public void Key(int digit)
    {
        PlayState.Of(Runtime).Sound?.Play_BtnClick();
        if (_over) return;
        int slot = _entry.Typed;
        if (_entry.Digit(digit) == GateStep.Wrong)
        {
            Refuse();
            return;
        }
        _slots[slot].Content = digit.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Tick()
    {
        PlayState.Of(Runtime).Sound?.Play_BtnClick();
        if (_over) return;
        if (_entry.Tick() != GateStep.Passed)
        {
            Refuse();
            return;
        }
        Runtime.Services.Log.Log("Grown-ups' gate passed");
        Shut();
        _onPassed?.Invoke();
    }

    /// <summary>Cancel, Esc or a tap beside the card.</summary>
    public void Close()
    {
        PlayState.Of(Runtime).Sound?.Play_BtnClick();
        if (!IsAsking) return;
        Runtime.Services.Log.Log("Grown-ups' gate closed");
        Shut();
    }

    // A wrong key shakes the card before it goes, so a grown-up sees why; nothing more counts meanwhile.
    private void Refuse()
    {
        _over = true;
        Runtime.Services.Log.Log("Grown-ups' gate refused a wrong key");
        Runtime.Tweens.ShakePosition(_panel, RefuseSeconds, new Vector3(18f, 0f, 0f), vibrato: 14).OnComplete(Shut);
    }

    private void Shut()
    {
        _over = true;
        Release();
        Runtime.Destroy(SceneObject);
    }

    private void Release()
    {
        if (Runtime.Modal == SceneObject) Runtime.Modal = null;
    }

    public override void OnDestroy() => Release();
}
