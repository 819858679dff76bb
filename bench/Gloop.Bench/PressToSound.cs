using System.Diagnostics;
using System.Numerics;
using Gloop.Audio;
using Gloop.Desktop.Audio;
using Gloop.Engine.Input;
using Gloop.Run;

namespace Gloop.Bench;

/// <summary>
/// How long a touch takes to be heard (`dotnet run -c Release --project bench/Gloop.Bench -- latency`):
/// the playing screen runs at 60 frames a second on the real sound output, a finger lands on a bone
/// every 0.7 s, and each press is timed from the start of the frame that reads it to the moment the
/// first sample of its sound reaches the device (the device's own mixer asks for the block that carries
/// it, behind whatever else it asked for in the same breath), and on to the ear by the device's own
/// reported latency. Run it with ALSOFT_CONF naming a wave-driver config to measure without speakers,
/// and beside busy loops to see how the device fares on a loaded machine (the output's own summary
/// closes the report; bench/sound_load.sh does the same in the real window).
/// </summary>
public static class PressToSound
{
    private const double FrameSeconds = 1.0 / 60;

    public static void Print(int presses = 40)
    {
        using var audio = new OpenAlAudioBackend(Console.WriteLine);
        var opening = Stopwatch.StartNew();
        while (audio.Watch.DeviceRate == 0 && opening.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(10);
        using var game = new HeadlessGame(audio);
        foreach (var name in SoundRecipes.Squelches) _ = game.Runtime.Services.Scenes.Clips.Get(name).Samples;
        var frame = new InputFrame();
        game.Runtime.LoadSceneNow(SceneNames.Playing);

        var clock = Stopwatch.StartNew();
        double nextFrame = 0;
        void Step(Touch? touch)
        {
            while (clock.Elapsed.TotalSeconds < nextFrame) Thread.Sleep(0);
            nextFrame += FrameSeconds;
            frame.Clear();
            if (touch is { } t) frame.AddTouch(t);
            game.Runtime.Step(frame);
        }
        for (int i = 0; i < 60; i++) Step(null);
        // Read once the screen has started, which fits the bones to the chosen mould.
        var bones = Enumerable.Range(1, 9).Select(i => Screen(game.Runtime.SceneRoot.Find("Slime")!.Find($"Bone ({i})")!.Position)).ToArray();

        var inGame = new List<double>();
        for (int press = 0; press < presses; press++)
        {
            var at = bones[press % bones.Length];
            long read = Stopwatch.GetTimestamp();
            nextFrame = clock.Elapsed.TotalSeconds;
            Step(new Touch(press, at, TouchPhase.Began));
            var waiting = Stopwatch.StartNew();
            while (audio.Watch.LastOnsetReachesDevice < read && waiting.Elapsed < TimeSpan.FromMilliseconds(300)) Thread.Sleep(0);
            if (audio.Watch.LastOnsetReachesDevice >= read)
                inGame.Add((audio.Watch.LastOnsetReachesDevice - read) * 1000.0 / Stopwatch.Frequency);
            for (int i = 0; i < 4; i++) Step(new Touch(press, at, TouchPhase.Stationary));
            Step(new Touch(press, at, TouchPhase.Ended));
            for (int i = 0; i < 36; i++) Step(null);
        }

        double device = audio.Watch.DeviceLatencySeconds * 1000;
        inGame.Sort();
        Console.WriteLine($"press to first sample reaching the device, {inGame.Count} of {presses} presses: " +
            $"median {inGame[inGame.Count / 2]:0.0} ms, 90th percentile {inGame[inGame.Count * 9 / 10]:0.0} ms, most {inGame[^1]:0.0} ms");
        Console.WriteLine($"to the ear, with the device's own {device:0.0} ms: median {inGame[inGame.Count / 2] + device:0.0} ms, most {inGame[^1] + device:0.0} ms");
    }

    private static Vector2 Screen(Vector3 world) => new((world.X / 7.2f + 0.5f) * 720f, (0.5f - world.Y / 10.8f) * 1080f);
}
