using Gloop.Engine.Core;

namespace Gloop.Engine.Rendering;

public static class RenderingRuntime
{
    extension(Runtime runtime)
    {
        /// <summary>The camera the world is drawn through, or null while the scene has none.</summary>
        public Camera? MainCamera => runtime.Part<MainCameraFinder>().Main;
    }
}
