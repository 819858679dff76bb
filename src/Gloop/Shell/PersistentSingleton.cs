using Gloop.Engine.Core;

namespace Gloop.Shell;

/// <summary>
/// The managers that live for the whole run. The first one made becomes the instance and survives
/// scene loads; a later copy (its scene entered again) removes itself at once and does nothing else.
/// </summary>
public static class PersistentSingleton
{
    /// <returns>True when the candidate became the instance.</returns>
    public static bool Claim<T>(ref T? instance, T candidate) where T : Behaviour
    {
        var live = instance;
        // A manager of an earlier runtime (tests start many) is no longer the instance.
        if (live != null && !live.GameObject.IsDestroyed && live.GameObject.Runtime == candidate.GameObject.Runtime)
        {
            candidate.Runtime.Destroy(candidate.GameObject);
            return false;
        }
        instance = candidate;
        candidate.Runtime.DontDestroyOnLoad(candidate.GameObject);
        return true;
    }
}
