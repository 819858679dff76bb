using System.Numerics;
using Gloop.Engine.Core;

namespace Gloop.Engine.Meshes;

/// <summary>
/// Bends a mesh with its bones. At binding each bone's world transform is remembered; later each vertex
/// moves by the weighted sum of how its bones moved since. Everything lives in arrays made at binding,
/// so skinning allocates nothing, and a frame in which no bone moved costs one look at each bone.
/// </summary>
public sealed class MeshSkinner
{
    private readonly SceneObject[] _bones;
    private readonly Matrix3x2[] _bind;
    private readonly Matrix3x2[] _unbind;
    private readonly Matrix3x2[] _seen;
    private readonly Matrix3x2[] _motion;
    private readonly bool[] _atRest;
    private readonly Vector2[] _rest;
    private readonly Vector2[] _skinned;
    private readonly int[] _boneSlots;
    private readonly float[] _weightSlots;
    private readonly int _slots;
    private readonly BoneShove _shove;
    private readonly BodyFollow _follow;
    private readonly Vector2[] _inBody;
    private readonly Matrix3x2[] _bodyMotion;
    private Matrix3x2 _body = Matrix3x2.Identity;
    private bool _carried;
    private readonly Vector2[] _positions;
    private bool _shoved;

    /// <param name="restWorld">The vertices' world positions now, the pose the bones are bound in.</param>
    public MeshSkinner(Vector2[] restWorld, IReadOnlyList<SceneObject> bones, BoneWeights weights)
    {
        _bones = bones.ToArray();
        _bind = new Matrix3x2[_bones.Length];
        _unbind = new Matrix3x2[_bones.Length];
        _motion = new Matrix3x2[_bones.Length];
        _atRest = new bool[_bones.Length];
        for (int b = 0; b < _bones.Length; b++)
        {
            _bind[b] = ObjectMatrix.World(_bones[b]);
            // A bone squashed flat at binding has no inverse; it can still carry the mesh along.
            _unbind[b] = Matrix3x2.Invert(_bind[b], out var inverse) ? inverse : Matrix3x2.CreateTranslation(-_bind[b].Translation);
            _motion[b] = Matrix3x2.Identity;
            _atRest[b] = true;
        }
        _seen = (Matrix3x2[])_bind.Clone();
        _rest = restWorld;
        _skinned = (Vector2[])restWorld.Clone();
        _boneSlots = weights.Bones;
        _weightSlots = weights.Weights;
        _slots = weights.Influences;
        _positions = new Vector2[_bones.Length];
        for (int b = 0; b < _bones.Length; b++) _positions[b] = _bind[b].Translation;
        _shove = new BoneShove(_positions);
        _follow = new BodyFollow(_positions);
        _inBody = (Vector2[])_positions.Clone();
        _bodyMotion = new Matrix3x2[_bones.Length];
    }

    /// <summary>Counts the poses skinned: it changes whenever the skinned vertices do.</summary>
    public int Poses { get; private set; }

    /// <summary>For each bone whether it stands in the pose it was bound in, as of the last skinning.</summary>
    public ReadOnlySpan<bool> AtHome => _atRest;

    /// <summary>The vertices' world positions in the bones' current pose.</summary>
    public ReadOnlySpan<Vector2> Skin()
    {
        bool moved = false;
        for (int b = 0; b < _bones.Length; b++)
        {
            var now = ObjectMatrix.World(_bones[b]);
            if (now == _seen[b]) continue;
            _seen[b] = now;
            _atRest[b] = now == _bind[b];
            _motion[b] = _unbind[b] * now;
            _positions[b] = now.Translation;
            moved = true;
        }
        if (!moved) return _skinned;
        // Seen from the body, which may have turned and slid with the pull: the bones' blend bends it from there.
        _carried = !MovedAsOne() && _follow.Find(_positions, _atRest);
        _body = _follow.Body;
        Matrix3x2.Invert(_body, out var seen);
        for (int b = 0; b < _bones.Length; b++)
        {
            _inBody[b] = _carried && !_atRest[b] ? Vector2.Transform(_positions[b], seen) : _positions[b];
            if (!_carried) continue;
            // Seen from the body the bone's own turn is the body's: the slime round it turns with the body.
            float ownTurn = MathF.Atan2(_motion[b].M12, _motion[b].M11);
            _bodyMotion[b] = _motion[b] * Matrix3x2.CreateTranslation(-_positions[b]) * Matrix3x2.CreateRotation(-ownTurn) * Matrix3x2.CreateTranslation(_inBody[b]);
        }
        _shoved = _shove.Find(_inBody, _atRest);
        Deform();
        Poses++;
        return _skinned;
    }

    /// <summary>Every bone moved the same way, as when the whole slime is carried: the blend alone carries it exactly.</summary>
    private bool MovedAsOne()
    {
        const float Same = 1e-5f;
        for (int b = 1; b < _bones.Length; b++)
        {
            Matrix3x2 m = _motion[b], first = _motion[0];
            if (MathF.Abs(m.M11 - first.M11) + MathF.Abs(m.M12 - first.M12) + MathF.Abs(m.M21 - first.M21) + MathF.Abs(m.M22 - first.M22) > Same
                || Vector2.Distance(m.Translation, first.Translation) > Same) return false;
        }
        return true;
    }

    private void Deform()
    {
        int slots = _slots;
        var shoves = _shove.Shoves;
        for (int v = 0; v < _rest.Length; v++)
        {
            var rest = _rest[v];
            var offset = Vector2.Zero;
            for (int k = v * slots; k < v * slots + slots; k++)
            {
                float weight = _weightSlots[k];
                int bone = _boneSlots[k];
                if (weight == 0f) continue;
                // A bone in its bound pose adds nothing but its shove, so a mesh at rest is its rest mesh to the last bit.
                if (!_atRest[bone]) offset += weight * (Vector2.Transform(rest, _carried ? _bodyMotion[bone] : _motion[bone]) - rest);
                else if (_shoved) offset += weight * shoves[bone];
            }
            _skinned[v] = _carried ? Vector2.Transform(rest + offset, _body) : rest + offset;
        }
    }
}
