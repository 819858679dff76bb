using Gloop.Engine.Core;

namespace Gloop.Run;

/// <summary>
/// The state lines that someone driving the window waits for (logged only with --trace), in one
/// vocabulary: "ready X" once X can be taken where it now rests, "held X" once a finger has taken X,
/// "pouring X" once its target has accepted X, "closed X" once a panel X is out of the way, "done S"
/// once screen S's work is done and its Next control shows.
/// </summary>
internal static class StateTrace
{
    public static void Ready(SceneObject item) => Line(item, "ready " + item.Name);

    public static void Held(SceneObject item) => Line(item, "held " + item.Name);

    public static void Pouring(SceneObject item) => Line(item, "pouring " + item.Name);

    public static void Closed(SceneObject panel) => Line(panel, "closed " + panel.Name);

    public static void Done(Runtime runtime) => runtime.Services.Log.Trace("done " + runtime.CurrentSceneName);

    private static void Line(SceneObject obj, string line) => obj.Runtime?.Services.Log.Trace(line);
}
