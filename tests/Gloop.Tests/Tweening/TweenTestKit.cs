using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Tweening;

namespace Gloop.Tests.Tweening;

/// <summary>Drives a tween manager the way the runtime does: whole fixed frames.</summary>
internal static class TweenTestKit
{
    public const float Frame = 1f / 60f;

    public static void RunFrames(this TweenManager tweens, int frames)
    {
        for (int i = 0; i < frames; i++) tweens.Update(Frame);
    }

    public static void RunSeconds(this TweenManager tweens, float seconds) =>
        tweens.RunFrames((int)MathF.Round(seconds / Frame));

    /// <summary>Frames until the tween stops, or -1 if it is still going after the limit.</summary>
    public static int FramesUntilDone(this TweenManager tweens, Tween tween, int limit = 10_000)
    {
        for (int frame = 1; frame <= limit; frame++)
        {
            tweens.Update(Frame);
            if (!tween.IsActive) return frame;
        }
        return -1;
    }

    public static SceneObject ObjectAt(float x, float y = 0f, float z = 0f) =>
        new("tweened") { LocalPosition = new Vector3(x, y, z) };

    /// <summary>Destruction is the runtime's business; tests only need the flag it leaves behind.</summary>
    public static void MarkDestroyed(SceneObject obj) =>
        typeof(SceneObject).GetProperty(nameof(SceneObject.IsDestroyed))!.SetValue(obj, true);

    /// <summary>The angle folded into -180..180.</summary>
    public static float Wrap(float degrees)
    {
        float a = degrees % 360f;
        if (a >= 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }
}
