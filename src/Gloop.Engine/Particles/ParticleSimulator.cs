namespace Gloop.Engine.Particles;

/// <summary>Advances every live emitter once per frame.</summary>
public sealed class ParticleSimulator
{
    private readonly List<ParticleEmitter> _emitters = new();

    internal void Register(ParticleEmitter emitter) => _emitters.Add(emitter);

    internal void Unregister(ParticleEmitter emitter) => _emitters.Remove(emitter);

    internal void Update(float dt)
    {
        for (int i = 0; i < _emitters.Count; i++) _emitters[i].Simulate(dt);
    }
}
