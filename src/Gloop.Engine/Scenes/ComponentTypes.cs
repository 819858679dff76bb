using System.Reflection;
using Gloop.Engine.Core;

namespace Gloop.Engine.Scenes;

/// <summary>The component kinds that scene files may name, by class name.</summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    public ComponentTypes(params Assembly[] assemblies)
    {
        foreach (var assembly in assemblies.Append(typeof(Component).Assembly).Distinct())
            foreach (var t in assembly.GetExportedTypes())
                if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
                    _types[t.Name] = t;
    }

    public Type? Find(string name) => _types.GetValueOrDefault(name);

    /// <summary>Engine components take optional settings; the game's behaviours must have every reference bound.</summary>
    public static bool IsEngineType(Type t) => t.Assembly == typeof(Component).Assembly;
}
