using Gloop.Engine.Core;

namespace Gloop.Engine.Tweening;

public static class TweeningRuntime
{
    extension(Runtime runtime)
    {
        /// <summary>The runtime's tweens, run each frame after the behaviours.</summary>
        public TweenManager Tweens => runtime.Part<TweenManager>();
    }
}
