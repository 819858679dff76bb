namespace Gloop.Engine.Scenes;

/// <summary>A behaviour field that a scene file may leave unset; every other reference field must be bound.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneOptionalAttribute : Attribute { }

/// <summary>A behaviour field that the behaviour fills itself at run time, never from the scene file.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RuntimeStateAttribute : Attribute { }
