namespace Gloop.Engine.Core;

/// <summary>
/// Where a part's step falls in the runtime's frame, in the order the stages run. The behaviours run
/// between the first stage and the others.
/// </summary>
public enum FrameStage
{
    /// <summary>On the input just taken, before any behaviour: the UI hears the finger first.</summary>
    Pointer,

    /// <summary>After the behaviours, so what they set moving this frame moves at once.</summary>
    Motion,

    /// <summary>After the motion, so effects follow where things have moved to.</summary>
    Effects,
}
