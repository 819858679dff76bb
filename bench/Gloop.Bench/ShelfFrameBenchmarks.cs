using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gloop.Engine.Input;
using Gloop.Shelf;
using Gloop.Run;

namespace Gloop.Bench;

/// <summary>
/// One frame of the shelf with 200 kept slimes, headless, while a finger drags the wall up and down
/// through all of them, so rows of jars are taken in and out of view every few frames.
/// </summary>
[MemoryDiagnoser]
public class ShelfFrameBenchmarks
{
    private const int Slimes = 200;
    private readonly InputFrame _frame = new();
    private HeadlessGame _game = null!;
    private ShelfWall _wall = null!;
    private int _tick;

    private static Vector2 Screen(float canvasY) => new(360f, 540f - canvasY);

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        var store = ShelfStore.Open(_game.DataDir, new Gloop.Engine.Diagnostics.DebugLog());
        var thumbnail = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
        var made = DateTimeOffset.Now;
        for (int i = 0; i < Slimes; i++)
            store.Keep(new KeptSlime(KeptSlime.NewId(), 1 + i % 4, 1 + i % 5, 1 + i % 6, [], made.AddMinutes(-i)), thumbnail);
        _game.Runtime.LoadSceneNow(SceneNames.Shelf);
        _game.Runtime.Step(_frame);
        _wall = _game.Runtime.SceneRoot.Find("Canvas")!.Find("Wall")!.GetComponent<ShelfWall>()!;
        _frame.Clear();
        _frame.AddTouch(new Touch(0, Screen(-400f), TouchPhase.Began));
        _game.Runtime.Step(_frame);
        for (int i = 0; i < 600; i++) ShelfFrameWhileDragging();
    }

    /// <summary>The finger sweeps over the whole shelf and back every ten seconds.</summary>
    [Benchmark]
    public float ShelfFrameWhileDragging()
    {
        float phase = (_tick++ % 600) / 600f;
        float sweep = (1f - MathF.Cos(phase * MathF.Tau)) / 2f;
        _frame.Clear();
        _frame.AddTouch(new Touch(0, Screen(-400f + sweep * 17000f), TouchPhase.Moved));
        _game.Runtime.Step(_frame);
        return _wall.Scroll;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
