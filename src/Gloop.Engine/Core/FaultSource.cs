using System.Reflection;

namespace Gloop.Engine.Core;

/// <summary>
/// Names where a fault happened in words a reader of the log can find in the code: the behaviour and
/// the object it sits on, or the type and method a callback runs.
/// </summary>
public static class FaultSource
{
    public static string Of(Behaviour behaviour) => $"{behaviour.GetType().Name} on {behaviour.SceneObject.PathName}";

    public static string Of(Delegate callback)
    {
        var method = MethodName(callback.Method);
        return callback.Target is Behaviour { IsAttached: true } behaviour
            ? $"{Of(behaviour)} ({method})"
            : $"{OwningType(callback.Method).Name}.{method}";
    }

    // A lambda compiles to "<Start>b__3_0" inside a generated class; the method that wrote it is the
    // name a reader looks for.
    private static string MethodName(MethodInfo method)
    {
        var name = method.Name;
        int close = name.IndexOf('>');
        return name.StartsWith('<') && close > 1 ? name[1..close] : name;
    }

    private static Type OwningType(MethodInfo method)
    {
        var type = method.DeclaringType ?? typeof(object);
        while (type.Name.StartsWith('<') && type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }
}
