using BenchmarkDotNet.Attributes;
using Gloop.Engine.Input;

namespace Gloop.Bench;

/// <summary>One engine frame of the main menu, headless: the pulse tween, the managers, the UI pass.</summary>
[MemoryDiagnoser]
public class MenuFrameBenchmarks
{
    private readonly InputFrame _noInput = new();
    private HeadlessGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        for (int i = 0; i < 120; i++) _game.Runtime.Step(_noInput);
    }

    [Benchmark]
    public void MenuFrame() => _game.Runtime.Step(_noInput);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
