namespace Gloop.Engine.Core;

/// <summary>A part of the runtime that does its share of every frame, at its stage.</summary>
public interface IFrameStep
{
    FrameStage Stage { get; }

    void Step(float deltaTime);
}
