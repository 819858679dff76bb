using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Input;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Meshes;
using Gloop.Finishing;
using Gloop.Tests.Harness;
using Gloop.Tests.Playing;

namespace Gloop.Tests.Meshes;

/// <summary>
/// The playing screen's slime held by real fingers, with its drawn shape traced: the mould's outline
/// carried through the bent mesh, which is what the child sees of the slime.
/// </summary>
public sealed class SlimeReach : IDisposable
{
    /// <summary>The bones by the compass direction they sit in from the middle, east first, anticlockwise.</summary>
    public static readonly int[] BoneByDirection = { 5, 4, 3, 2, 9, 8, 7, 6 };

    private readonly GameHarness _game;
    private readonly SpriteMesh _mesh;
    private readonly MeshAnchor[] _outline;
    private int _nextFinger;

    public SlimeReach(int mould)
    {
        _game = PlayingScreen.Open(shape: mould, bowl: 1);
        _mesh = _game.Get<SpriteMesh>("Slime");
        var shape = _game.Get<MouldShape>($"Tray/Shape ({mould})");
        var sprite = _mesh.Sprite!;
        _outline = shape.Outline
            .Select(p => MouldShape.LocalOf(p, sprite))
            .Select(local => _mesh.AnchorAtRest(local) ?? throw new InvalidOperationException($"outline point {local} is off the mesh"))
            .ToArray();
        RestArea = OutlineArea();
        Rest = _mesh.Vertices.ToArray();
    }

    public GameHarness Game => _game;
    public SpriteMesh Mesh => _mesh;
    public float RestArea { get; }
    public Vector2[] Rest { get; }

    public SceneObject Bone(int number) => _game.Find($"Slime/Bone ({number})");

    public static Vector2 Where(SceneObject bone) => new(bone.Position.X, bone.Position.Y);

    public static Vector2 Direction(int compass)
    {
        var (s, c) = MathF.SinCos(compass * MathF.PI / 4f);
        return new Vector2(c, s);
    }

    /// <summary>Fingers land on the bones, then move to the targets in a few steps, as a hand would.</summary>
    public (int Finger, Vector2 Target)[] Pull(params (int Bone, Vector2 To)[] pulls)
    {
        var held = pulls.Select(p => (Finger: _nextFinger++, Bone: Bone(p.Bone), From: Where(Bone(p.Bone)), p.To)).ToArray();
        _game.Fingers(held.Select(h => new Touch(h.Finger, GameHarness.WorldToScreen(h.From), TouchPhase.Began)).ToArray());
        for (int step = 1; step <= 4; step++)
            _game.Fingers(held.Select(h => new Touch(h.Finger, GameHarness.WorldToScreen(Vector2.Lerp(h.From, h.To, step / 4f)), TouchPhase.Moved)).ToArray());
        return held.Select(h => (h.Finger, h.To)).ToArray();
    }

    /// <summary>
    /// Fingers land on the bones and carry them to the targets over <paramref name="frames"/> frames,
    /// each frame reported to <paramref name="eachFrame"/>; returns the fingers by bone.
    /// </summary>
    public (int Finger, int Bone, Vector2 Target)[] Drag(int frames, Action eachFrame, params (int Bone, Vector2 To)[] pulls)
    {
        var held = pulls.Select(p => (Finger: _nextFinger++, p.Bone, From: Where(Bone(p.Bone)), p.To)).ToArray();
        _game.Fingers(held.Select(h => new Touch(h.Finger, GameHarness.WorldToScreen(h.From), TouchPhase.Began)).ToArray());
        eachFrame();
        for (int step = 1; step <= frames; step++)
        {
            _game.Fingers(held.Select(h => new Touch(h.Finger, GameHarness.WorldToScreen(Vector2.Lerp(h.From, h.To, step / (float)frames)), TouchPhase.Moved)).ToArray());
            eachFrame();
        }
        return held.Select(h => (h.Finger, h.Bone, h.To)).ToArray();
    }

    /// <summary>Frames in which no finger moves.</summary>
    public void Hold(int frames, Action eachFrame)
    {
        for (int i = 0; i < frames; i++)
        {
            _game.Step();
            eachFrame();
        }
    }

    public void Release(params int[] fingers) =>
        _game.Fingers(fingers.Select(f => new Touch(f, Vector2.Zero, TouchPhase.Ended)).ToArray());

    public Vector2[] DrawnOutline() => _outline.Select(a => _mesh.PositionOf(a)).ToArray();

    public float OutlineArea() => MathF.Abs(SignedArea(DrawnOutline()));

    /// <summary>How far a point is from the drawn slime: 0 on or inside it.</summary>
    public float DistanceFromDrawn(Vector2 point)
    {
        var outline = DrawnOutline();
        if (Polygon.Contains(outline, point)) return 0f;
        float best = float.MaxValue;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
            best = MathF.Min(best, DistanceToSegment(point, outline[j], outline[i]));
        return best;
    }

    /// <summary>The mesh's triangles whose corners now run the other way round than at rest.</summary>
    public int TurnedOver()
    {
        var bent = _mesh.Vertices;
        var triangles = _mesh.Triangles;
        int count = 0;
        for (int t = 0; t < triangles.Length; t += 3)
        {
            float before = Cross(Rest[triangles[t]], Rest[triangles[t + 1]], Rest[triangles[t + 2]]);
            float after = Cross(bent[triangles[t]], bent[triangles[t + 1]], bent[triangles[t + 2]]);
            if (!(after * MathF.Sign(before) > 0f)) count++;
        }
        return count;
    }

    /// <summary>Pairs of the drawn outline's edges that cross, edges next to each other aside.</summary>
    public int OutlineCrossings()
    {
        var outline = DrawnOutline();
        int n = outline.Length, count = 0;
        for (int i = 0; i < n; i++)
            for (int j = i + 2; j < n; j++)
            {
                if (i == 0 && j == n - 1) continue;
                if (SegmentsCross(outline[i], outline[(i + 1) % n], outline[j], outline[(j + 1) % n])) count++;
            }
        return count;
    }

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        Cross(a, b, c) * Cross(a, b, d) < 0f && Cross(c, d, a) * Cross(c, d, b) < 0f;

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static float SignedArea(Vector2[] polygon)
    {
        float sum = 0f;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++) sum += polygon[j].X * polygon[i].Y - polygon[i].X * polygon[j].Y;
        return sum / 2f;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        float t = d.LengthSquared() == 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + d * t);
    }

    public void Dispose() => _game.Dispose();
}
