namespace Gloop.Engine.Core;

/// <summary>A part of the runtime that must let go of what leaves the scene tree.</summary>
public interface IRemovalListener
{
    /// <summary>An object, or a component of one, has left the tree for good; no game code may hear of it now.</summary>
    void OnRemoved(object objectOrComponent);
}
