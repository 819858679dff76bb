using System.Numerics;
using System.Runtime.InteropServices;
using Gloop.Engine.Core;

namespace Gloop.Engine.Tweening;

/// <summary>
/// The part of a tween the update loop reads every frame, packed into 64 bytes so that tens of
/// thousands of tweens stream through memory (left to itself the runtime pads it to 72).
/// Float properties use only the X of From and To.
/// </summary>
[StructLayout(LayoutKind.Explicit)]
internal struct TweenMotion
{
    /// <summary>The object itself, or the object the tweened component sits on; checked for destruction.</summary>
    [FieldOffset(0)] public SceneObject Owner;
    [FieldOffset(8)] public object Target;
    [FieldOffset(16)] public Vector3 From;
    [FieldOffset(28)] public Vector3 To;

    /// <summary>Time into the current play; negative while the delay runs.</summary>
    [FieldOffset(40)] public float Elapsed;
    [FieldOffset(44)] public float Duration;

    /// <summary>1 / Duration, so the update loop multiplies instead of dividing.</summary>
    [FieldOffset(48)] public float Rate;

    /// <summary>Plays in all, or -1 for endless.</summary>
    [FieldOffset(52)] public int Loops;
    [FieldOffset(56)] public int CompletedLoops;
    [FieldOffset(60)] public TweenKind Kind;
    [FieldOffset(61)] private byte _ease;
    [FieldOffset(62)] private byte _loopType;
    [FieldOffset(63)] public TweenFlags Flags;

    // The public enums are int-sized; a byte each is plenty here.
    public Ease Ease
    {
        readonly get => (Ease)_ease;
        set => _ease = (byte)value;
    }

    public LoopType LoopType
    {
        readonly get => (LoopType)_loopType;
        set => _loopType = (byte)value;
    }

    public readonly bool IsAlive => (Flags & TweenFlags.Alive) != 0;

    /// <summary>Whether the given play runs from the end back to the start.</summary>
    public readonly bool IsBackward(int play) => LoopType == LoopType.Yoyo && (play & 1) != 0;

    /// <summary>The play that ends the tween: the current one for endless loops.</summary>
    public readonly int LastPlay => Loops < 0 ? CompletedLoops : Math.Max(Loops - 1, CompletedLoops);

    public readonly bool IsFinishedAfter(int completedLoops) => Loops >= 0 && completedLoops >= Loops;
}
