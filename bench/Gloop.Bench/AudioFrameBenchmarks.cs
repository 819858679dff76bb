using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gloop.Audio;
using Gloop.Audio.Stretch;
using Gloop.Engine.Audio;
using Gloop.Engine.Audio.Mixing;
using Gloop.Engine.Input;
using Gloop.Run;

namespace Gloop.Bench;

/// <summary>
/// The sound path with every finger down: what the sound thread mixes in one 60 Hz frame (735 samples)
/// with ten stretch voices over the music, and one frame of the playing screen with a finger dragging
/// each of its nine bones plus a tenth finger, its voices fed and that frame's sound mixed. The bytes
/// per operation are the bytes per frame; the target is none.
/// </summary>
[MemoryDiagnoser]
public class AudioFrameBenchmarks
{
    private const int FrameSamples = AudioMixer.SampleRate / 60;
    private const int Bones = 9;

    private readonly float[] _block = new float[FrameSamples * AudioMixer.Channels];
    private readonly InputFrame _frame = new();
    private AudioMixer _voicesOnly = null!;
    private StretchSound[] _sounds = null!;
    private AudioMixer _gameMixer = null!;
    private HeadlessGame _game = null!;
    private Vector2[] _bones = null!;
    private int _tick;

    private static Vector2 Screen(Vector3 world) => new((world.X / 7.2f + 0.5f) * 720f, (0.5f - world.Y / 10.8f) * 1080f);

    [GlobalSetup]
    public void Setup()
    {
        var clips = new SynthClipLibrary();
        clips.WarmUpAsync().Wait();
        _voicesOnly = new AudioMixer();
        _voicesOnly.Play(clips.Get("music"), 0.45f, loop: true);
        _sounds = Enumerable.Range(0, 10).Select(i => new StretchSound((uint)i + 1)).ToArray();
        for (int i = 0; i < _sounds.Length; i++) _voicesOnly.PlayStream(_sounds[i], 0.9f, new VoicePlacement(-0.4f + 0.08f * i, 1f, 0f, Spread: true));

        _gameMixer = new AudioMixer();
        _game = new HeadlessGame(_gameMixer);
        _game.Runtime.Step(_frame);
        _game.Runtime.LoadSceneNow(SceneNames.Playing);
        _game.Runtime.Step(_frame);
        _bones = Enumerable.Range(1, Bones).Select(i => Screen(_game.Runtime.SceneRoot.Find("Slime")!.Find($"Bone ({i})")!.Position)).ToArray();
        _frame.Clear();
        for (int i = 0; i < Bones; i++) _frame.AddTouch(new Touch(i, _bones[i], TouchPhase.Began));
        // The tenth finger lands beside the slime and holds nothing, as a child's spare finger would.
        _frame.AddTouch(new Touch(Bones, new Vector2(40, 40), TouchPhase.Began));
        _game.Runtime.Step(_frame);
        for (int i = 0; i < 120; i++)
        {
            MixTenStretchVoicesOverTheMusic();
            PlayingFrameWithTenFingersDown();
        }
    }

    [Benchmark]
    public float MixTenStretchVoicesOverTheMusic()
    {
        float pull = (_tick++ % 60) / 60f;
        for (int i = 0; i < _sounds.Length; i++)
        {
            _sounds[i].Speed = StretchSound.FullSpeed * pull;
            _sounds[i].Stretch = StretchSound.FullStretch * (1 - pull);
        }
        _voicesOnly.Render(_block);
        return _block[0];
    }

    [Benchmark]
    public float PlayingFrameWithTenFingersDown()
    {
        float wobble = 30f * MathF.Sin(_tick++ * 0.2f);
        _frame.Clear();
        for (int i = 0; i < Bones; i++) _frame.AddTouch(new Touch(i, _bones[i] + new Vector2(wobble, -wobble), TouchPhase.Moved));
        _frame.AddTouch(new Touch(Bones, new Vector2(40, 40), TouchPhase.Stationary));
        _game.Runtime.Step(_frame);
        _gameMixer.Render(_block);
        return _block[0];
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
