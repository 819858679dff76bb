/*
 * Binds a method and its argument list once, then calls it by reflection on each Invoke.
 */
using System.Reflection;
using Gloop.Engine.Core;

namespace Gloop.Engine.UI;

/// <summary>A call from a control to a behaviour's public method, with at most one fixed argument.</summary>
public sealed class MethodBinding
{
    private readonly object?[] _arguments;

    public MethodBinding(Behaviour target, MethodInfo method, object? argument)
    {
        Target = target;
        Method = method;
        // A parameterless method drops the argument; any other must take exactly one, or
        // reflection rejects the call.
        _arguments = method.GetParameters().Length == 0 ? Array.Empty<object?>() : new[] { argument };
    }

    public Behaviour Target { get; }
    public MethodInfo Method { get; }

    public void Invoke()
    {
        if (Target.SceneObject.IsDestroyed) return;
        try
        {
            Method.Invoke(Target, _arguments);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Reflection wraps what the method throws; reporting the inner exception lets the
            // caller's loop reach its next binding.
            Target.Runtime.ReportFault($"{FaultSource.Of(Target)} ({Method.Name})", e.InnerException);
        }
    }
}
