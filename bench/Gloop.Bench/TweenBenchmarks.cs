using BenchmarkDotNet.Attributes;
using Gloop.Engine.Core;
using Gloop.Engine.Tweening;

namespace Gloop.Bench;

/// <summary>
/// The tween loop runs every frame for every animated thing on screen: a frame of 64,000 running
/// tweens should stay well under a millisecond, and starting a tween or a sequence should cost the
/// collector nothing.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int RunningTweens = 64_000;
    private const int StartsPerInvoke = 1_000;
    private const float Frame = 1f / 60f;

    private TweenManager _running = null!;
    private TweenManager _churn = null!;
    private SceneObject _churnTarget = null!;

    [GlobalSetup]
    public void Setup()
    {
        _running = new TweenManager();
        for (int i = 0; i < RunningTweens; i++)
        {
            // Endless yoyos of mixed lengths keep every tween running and spread the loop ends over the frames.
            _running.LocalMoveY(new SceneObject("bobber"), 1f, 0.5f + i % 16 * 0.05f).SetLoops(-1, LoopType.Yoyo);
        }

        _churn = new TweenManager();
        _churnTarget = new SceneObject("churned");
        for (int i = 0; i < StartsPerInvoke; i++) _churn.LocalMoveY(_churnTarget, 1f, 1f);
        _churn.Sequence(_churnTarget).Append(_churn.LocalMoveY(_churnTarget, 1f, 1f)).AppendCallback(Ignore);
        _churn.KillAll();
    }

    [Benchmark(Description = "Update, 64,000 running tweens")]
    public void UpdateRunningTweens() => _running.Update(Frame);

    private static readonly Action Ignore = () => { };

    [Benchmark(Description = "Start and kill one tween", OperationsPerInvoke = StartsPerInvoke)]
    public void StartAndKill()
    {
        for (int i = 0; i < StartsPerInvoke; i++) _churn.LocalMoveY(_churnTarget, 1f, 1f).Kill();
    }

    /// <summary>The shape of a screen's animation: two steps, one beside the second, and a callback at the end.</summary>
    [Benchmark(Description = "Start, run and finish one sequence of three tweens", OperationsPerInvoke = StartsPerInvoke)]
    public void StartAndFinishSequence()
    {
        for (int i = 0; i < StartsPerInvoke; i++)
        {
            _churn.Sequence(_churnTarget)
                .Append(_churn.LocalMoveY(_churnTarget, 1f, Frame))
                .Append(_churn.LocalMoveX(_churnTarget, 1f, Frame))
                .Join(_churn.Scale(_churnTarget, 2f, Frame))
                .AppendCallback(Ignore);
            _churn.Update(Frame);
            _churn.Update(Frame);
            _churn.Update(Frame);
        }
    }
}
