using Gloop.Engine.Core;

namespace Gloop.Run;

/// <summary>
/// The managers that live for the whole run. The first one made becomes the instance and survives
/// scene loads; a later copy (its scene entered again) removes itself at once and does nothing else.
/// </summary>
public static class PersistentSingleton
{
    /// <returns>The run's instance: the live one, or the candidate when there is none yet.</returns>
    public static T Claim<T>(T? live, T candidate) where T : Behaviour
    {
        if (live != null && !live.SceneObject.IsDestroyed)
        {
            candidate.Runtime.Destroy(candidate.SceneObject);
            return live;
        }
        candidate.Runtime.MoveToPersistentRoot(candidate.SceneObject);
        return candidate;
    }
}
