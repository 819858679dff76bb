using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gloop.Engine.Input;
using Gloop.Engine.Meshes;
using Gloop.Finishing.AddIns;
using Gloop.Run;

namespace Gloop.Bench;

/// <summary>
/// One frame of the playing screen with two or ten fingers dragging its bones (ten: every bone held,
/// one of them taken over by a tenth finger), headless, including the mesh's skinning and jelly that
/// the renderer triggers when it reads the vertices, bare or with add-ins stuck on that ride the
/// stretch (placed as the renderer reads them each frame).
/// </summary>
[MemoryDiagnoser]
public class PlayingFrameBenchmarks
{
    private readonly InputFrame _frame = new();
    private HeadlessGame _game = null!;
    private SpriteMesh _mesh = null!;
    private int _tick;

    private Vector2[] _homes = Array.Empty<Vector2>();

    [Params(0, 12)]
    public int AddIns { get; set; }

    [Params(2, 10)]
    public int Fingers { get; set; }

    private static Vector2 Screen(float x, float y) => new((x / 7.2f + 0.5f) * 720f, (0.5f - y / 10.8f) * 1080f);

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        _game.Runtime.Step(_frame);
        _game.Runtime.LoadSceneNow(SceneNames.Playing);
        _game.Runtime.Step(_frame);
        _mesh = _game.Runtime.SceneRoot.Find("Slime")!.GetComponent<SpriteMesh>()!;
        var kept = new List<PlacedAddIn>();
        for (int i = 0; i < AddIns; i++)
            kept.Add(new PlacedAddIn((AddInKind)(i % 7), MathF.Cos(i * 0.9f) * 0.35f, MathF.Sin(i * 0.9f) * 0.35f));
        _game.Runtime.SceneRoot.Find("AddIns")!.GetComponent<SlimeAddIns>()!.Restore(kept);
        // Each finger lands on a bone where the mould put it: two on the middle and the right-hand one;
        // ten on all nine, the tenth taking the middle one over.
        var bones = _mesh.Bones;
        _homes = bones.Select(b => new Vector2(b.Position.X, b.Position.Y)).ToArray();
        _frame.Clear();
        for (int f = 0; f < Fingers; f++) _frame.AddTouch(new Touch(f, Screen(_homes[Bone(f)].X, _homes[Bone(f)].Y), TouchPhase.Began));
        _game.Runtime.Step(_frame);
        for (int i = 0; i < 120; i++) PlayingFrameWithDrags();
    }

    private int Bone(int finger) => Fingers == 2 ? (finger == 0 ? 0 : 4) : finger % 9;

    [Benchmark]
    public int PlayingFrameWithDrags()
    {
        float wobble = (_tick++ % 60) / 60f;
        _frame.Clear();
        for (int f = 0; f < Fingers; f++)
        {
            // Outwards from the slime's middle, further and back again, as hands pulling the slime apart.
            var home = _homes[Bone(f)];
            var outwards = home - _homes[0];
            outwards = outwards.LengthSquared() > 1e-4f ? Vector2.Normalize(outwards) : new Vector2(0f, -1f);
            var at = home + outwards * (1f + wobble);
            _frame.AddTouch(new Touch(f, Screen(at.X, at.Y), TouchPhase.Moved));
        }
        _game.Runtime.Step(_frame);
        var vertices = _mesh.Vertices;
        float reach = 0f;
        foreach (var pin in _mesh.Pins) reach += pin.Anchor.PositionOn(vertices, _mesh.Triangles).X;
        return vertices.Length + (int)reach;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
