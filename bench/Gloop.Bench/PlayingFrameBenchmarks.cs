using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gloop.Engine.Input;
using Gloop.Engine.Meshes;
using Gloop.Finishing.AddIns;
using Gloop.Run;

namespace Gloop.Bench;

/// <summary>
/// One frame of the playing screen with two fingers dragging two bones, headless, including the mesh's
/// skinning that the renderer triggers when it reads the vertices, bare or with add-ins stuck on that
/// ride the stretch (placed as the renderer reads them each frame).
/// </summary>
[MemoryDiagnoser]
public class PlayingFrameBenchmarks
{
    private readonly InputFrame _frame = new();
    private HeadlessGame _game = null!;
    private SpriteMesh _mesh = null!;
    private int _tick;

    [Params(0, 12)]
    public int AddIns { get; set; }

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
        // Two fingers land on the centre bone and the right-hand bone.
        _frame.Clear();
        _frame.AddTouch(new Touch(0, Screen(0f, 0.5f), TouchPhase.Began));
        _frame.AddTouch(new Touch(1, Screen(1.716f, 0.5f), TouchPhase.Began));
        _game.Runtime.Step(_frame);
        for (int i = 0; i < 120; i++) PlayingFrameWithTwoDrags();
    }

    [Benchmark]
    public int PlayingFrameWithTwoDrags()
    {
        float wobble = (_tick++ % 60) / 60f;
        _frame.Clear();
        _frame.AddTouch(new Touch(0, Screen(-1f - wobble, -1f), TouchPhase.Moved));
        _frame.AddTouch(new Touch(1, Screen(2f + wobble, 1.5f), TouchPhase.Moved));
        _game.Runtime.Step(_frame);
        var vertices = _mesh.Vertices;
        float reach = 0f;
        foreach (var pin in _mesh.Pins) reach += pin.Anchor.PositionOn(vertices, _mesh.Triangles).X;
        return vertices.Length + (int)reach;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
