using Gloop.Engine.Core;

namespace Gloop.Engine.Particles;

public static class ParticlesRuntime
{
    extension(Runtime runtime)
    {
        /// <summary>The runtime's live emitters, run each frame after the tweens.</summary>
        public ParticleSimulator Particles => runtime.Part<ParticleSimulator>();
    }
}
