using Gloop.Engine.Core;
using Gloop.Engine.Particles;
using Gloop.Engine.Rendering;
using Gloop.Engine.Tweening;
using Gloop.Engine.UI;

namespace Gloop.Engine.Composition;

/// <summary>Makes a runtime with every part of the engine attached: what each host starts the game with.</summary>
public static class EngineRuntime
{
    public static Runtime Create(RuntimeServices services)
    {
        var runtime = new Runtime(services);
        runtime.Attach(new UiPointerPass(runtime));
        runtime.Attach(new TweenManager(runtime.ReportFault));
        runtime.Attach(new ParticleSimulator());
        runtime.Attach(new MainCameraFinder(runtime));
        return runtime;
    }
}
