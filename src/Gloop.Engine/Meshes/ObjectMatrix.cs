using System.Numerics;
using Gloop.Engine.Core;

namespace Gloop.Engine.Meshes;

/// <summary>An object's transform in the plane as a matrix, built the same way the object places its points.</summary>
public static class ObjectMatrix
{
    /// <summary>Maps the object's local points to the world (row vectors: point * matrix).</summary>
    public static Matrix3x2 World(SceneObject obj)
    {
        var m = Local(obj);
        for (var node = obj.Parent; node != null; node = node.Parent) m *= Local(node);
        return m;
    }

    private static Matrix3x2 Local(SceneObject obj)
    {
        var scale = obj.LocalScale;
        var position = obj.LocalPosition;
        var (s, c) = MathF.SinCos(obj.LocalRotation * (MathF.PI / 180f));
        return new Matrix3x2(scale.X * c, scale.X * s, -scale.Y * s, scale.Y * c, position.X, position.Y);
    }
}
