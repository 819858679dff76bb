namespace Gloop.Engine.Tweening;

/// <summary>
/// Whether a value is one the enum names, without allocating. Enum.IsDefined reads the runtime's
/// reflection data for the type, which the runtime holds only weakly: after a collection it is built
/// again, and a tween given an ease or a loop type right then would allocate.
/// </summary>
internal static class KnownValues<T> where T : struct, Enum
{
    private static readonly T[] Values = Enum.GetValues<T>();

    public static bool Contains(T value) => Array.IndexOf(Values, value) >= 0;
}
