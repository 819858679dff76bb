using Gloop.Engine.Core;

namespace Gloop.Shell;

/// <summary>
/// The state lines that someone driving the window waits for (logged only with --trace), in one
/// vocabulary: "ready X" once X can be taken where it now rests, "held X" once a finger has taken X,
/// "pouring X" once its target has accepted X, "closed X" once a panel X is out of the way, "done S"
/// once screen S's work is done and its Next control shows.
/// </summary>
internal static class StateTrace
{
    public static void Ready(GameObject item) => Line(item, "ready " + item.Name);

    public static void Held(GameObject item) => Line(item, "held " + item.Name);

    public static void Pouring(GameObject item) => Line(item, "pouring " + item.Name);

    public static void Closed(GameObject panel) => Line(panel, "closed " + panel.Name);

    public static void Done(Runtime runtime) => runtime.Services.Log.Trace("done " + runtime.CurrentSceneName);

    private static void Line(GameObject obj, string line) => obj.Runtime?.Services.Log.Trace(line);
}
