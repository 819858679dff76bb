namespace Gloop.Engine.Core;

/// <summary>A part of the runtime that must forget the old scene when another replaces it.</summary>
public interface ISceneSwitchListener
{
    /// <summary>The old scene's objects are gone and the new ones not yet built.</summary>
    void OnSceneSwitched();
}
