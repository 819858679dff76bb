namespace Gloop.Gate;

public enum GateStep { Going, Passed, Wrong }

/// <summary>
/// What has been typed at the gate so far: each digit of the code in turn, then the tick. Any other
/// key is wrong and ends the attempt, so a run of random taps must hit the one right key every time.
/// </summary>
public sealed class GateEntry
{
    private readonly GateCode _code;

    public GateEntry(GateCode code) => _code = code;

    public int Typed { get; private set; }

    public GateStep Digit(int digit)
    {
        if (Typed >= GateCode.Length || digit != _code.Digits[Typed]) return GateStep.Wrong;
        Typed++;
        return GateStep.Going;
    }

    public GateStep Tick() => Typed == GateCode.Length ? GateStep.Passed : GateStep.Wrong;
}
