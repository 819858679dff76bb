using System.Numerics;

namespace Gloop.Engine.Meshes;

/// <summary>
/// The jelly of a bent mesh: a sway of its own laid over what the bones make of it. Each bone has a
/// small damped spring; a kick sets it swinging, and the slime round the bone sways with it, by the
/// same weights that tie it to the bone, then settles back to exactly the bones' shape. The bones
/// themselves never move, so a finger finds each bone where it left it.
/// </summary>
public sealed class MeshJiggle
{
    /// <summary>Swings a second: quick enough to read as jelly rather than as a slow rubber sheet.</summary>
    public const float Frequency = 3.5f;

    /// <summary>Share of critical damping: a clear swing past rest and back, gone within half a second.</summary>
    public const float Damping = 0.45f;

    /// <summary>
    /// Below this (world units, and as much a swing's length at its speed) a spring counts as still and is set to rest exactly:
    /// a fraction of a pixel, so the last of the sway never shows as a jump.
    /// </summary>
    private const float Still = 3e-3f;

    /// <summary>How far the first swing of a spring kicked from rest goes, per unit of speed.</summary>
    public static float FirstSwingPerSpeed
    {
        get
        {
            float omega = 2f * MathF.PI * Frequency, ringing = MathF.Sqrt(1f - Damping * Damping);
            return MathF.Exp(-Damping / ringing * MathF.Atan2(ringing, Damping)) / omega;
        }
    }

    private const float SubStep = 1f / 240f;

    private readonly Vector2[] _offset;
    private readonly Vector2[] _speed;
    private readonly float[] _weights;
    private readonly int[] _bones;
    private readonly int _slots;
    private readonly Vector2[] _swayed;

    public MeshJiggle(BoneWeights weights, int boneCount, int vertexCount)
    {
        _offset = new Vector2[boneCount];
        _speed = new Vector2[boneCount];
        _weights = weights.Weights;
        _bones = weights.Bones;
        _slots = weights.Influences;
        _swayed = new Vector2[vertexCount];
    }

    /// <summary>Counts the changes of sway: it changes whenever a spring does.</summary>
    public int Swings { get; private set; }

    /// <summary>True while no spring moves: the mesh is exactly the bones' shape.</summary>
    public bool IsStill { get; private set; } = true;

    /// <summary>How far the slime round a bone is swayed from where the bone puts it now.</summary>
    public Vector2 OffsetOf(int bone) => _offset[bone];

    /// <summary>
    /// Sets a bone's slime swinging with this speed (world units a second); from rest the first swing
    /// goes speed times <see cref="FirstSwingPerSpeed"/> before it turns.
    /// </summary>
    public void Kick(int bone, Vector2 speed)
    {
        _speed[bone] += speed;
        IsStill = false;
        Swings++;
    }

    /// <summary>Stops a bone's sway at once: a finger has it again.</summary>
    public void Calm(int bone)
    {
        _offset[bone] = Vector2.Zero;
        _speed[bone] = Vector2.Zero;
        Swings++;
    }

    public void Advance(float seconds)
    {
        if (IsStill) return;
        Swings++;
        float omega = 2f * MathF.PI * Frequency;
        bool still = true;
        for (int b = 0; b < _offset.Length; b++)
        {
            var offset = _offset[b];
            var speed = _speed[b];
            for (float left = seconds; left > 1e-6f; left -= SubStep)
            {
                float dt = MathF.Min(SubStep, left);
                speed += (-omega * omega * offset - 2f * Damping * omega * speed) * dt;
                offset += speed * dt;
            }
            if (offset.LengthSquared() < Still * Still && speed.LengthSquared() < Still * Still * omega * omega)
            {
                offset = Vector2.Zero;
                speed = Vector2.Zero;
            }
            else still = false;
            _offset[b] = offset;
            _speed[b] = speed;
        }
        IsStill = still;
    }

    /// <summary>The bones' shape with the sway laid over it; the shape itself when nothing sways.</summary>
    public ReadOnlySpan<Vector2> Over(ReadOnlySpan<Vector2> skinned)
    {
        if (IsStill) return skinned;
        for (int v = 0; v < skinned.Length; v++)
        {
            var p = skinned[v];
            for (int k = v * _slots; k < v * _slots + _slots; k++)
            {
                float w = _weights[k];
                if (w != 0f) p += w * _offset[_bones[k]];
            }
            _swayed[v] = p;
        }
        return _swayed;
    }
}
