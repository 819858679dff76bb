/*
 * Emitters add themselves in Awake and leave in OnDestroy; between the two, each is stepped in
 * order of registration during the Effects stage, even when it has stopped emitting, so its
 * remaining particles can age out.
 */
using Gloop.Engine.Core;

namespace Gloop.Engine.Particles;

/// <summary>Advances every live emitter once per frame.</summary>
public sealed class ParticleSimulator : IFrameStep
{
    private readonly List<ParticleEmitter> _emitters = new();

    internal void Register(ParticleEmitter emitter) => _emitters.Add(emitter);

    internal void Unregister(ParticleEmitter emitter) => _emitters.Remove(emitter);

    FrameStage IFrameStep.Stage => FrameStage.Effects;

    void IFrameStep.Step(float deltaTime) => Update(deltaTime);

    internal void Update(float dt)
    {
        for (int i = 0; i < _emitters.Count; i++) _emitters[i].Simulate(dt);
    }
}
