using System.Runtime.CompilerServices;
using Gloop.Audio.Synthesis;
using Gloop.Engine.Audio;

namespace Gloop.Audio.Stretch;

/// <summary>
/// The sound of one finger pulling slime, made as it plays. Under everything is a wet, low body (noise
/// through a soft resonance that rises as the slime is pulled tighter); over it, dense crackle and wet
/// bubbles that swell with the finger's speed and thin out when it rests. A resting finger still feels
/// the goo creep: the sound never drops below a slowly wandering stir (a little body, sparse crackle, the
/// odd bubble) that sits about 12 LU under a fast pull, so a still hand hears the slime, not just the
/// music. Let go, it ends in a wet plop and dies away.
/// The game writes <see cref="Speed"/> and <see cref="Stretch"/> each frame; the sound follows them
/// smoothly, so a jerky finger does not make a jerky sound.
/// </summary>
public sealed class StretchSound : ISampleStream
{
    /// <summary>A finger moving this fast (world units a second) pulls the sound to its fullest.</summary>
    public const float FullSpeed = 8f;
    /// <summary>Stretched this far from home (world units), the slime sounds its tightest.</summary>
    public const float FullStretch = 3f;

    private const int ControlEvery = 32;
    private const float Bed = 0.32f;
    /// <summary>How far the goo's own creep drives the sound while the finger rests, at its quietest and busiest.</summary>
    private const double StirLow = 0.2, StirHigh = 0.42;
    private const double ReleaseSeconds = 0.35;
    // Chosen so that a fast pull sits at about the loudness of the other effects.
    private const float Level = 0.55f;

    private readonly NoiseSource _noise;
    private readonly NoiseSource _creep;
    private readonly StateVariableFilter _body = new(220, q: 2.5);
    private readonly StateVariableFilter _goo = new(700, q: 4);
    private readonly OnePoleLowPass _lump = new(18);
    private readonly CrackleGrains _crackle;
    private readonly WetBubbles _bubbles;
    private volatile float _speed;
    private volatile float _stretch;
    private volatile bool _released;
    private double _drive, _tension;
    private double _time, _releasedAt = -1;
    private double _untilBubble;
    private double _stir = StirLow, _stirTarget = StirLow, _untilNewStir;

    public StretchSound(uint seed)
    {
        _noise = new NoiseSource(seed);
        _creep = new NoiseSource(seed ^ 0x5bd1e995u);
        _crackle = new CrackleGrains(_noise);
        _bubbles = new WetBubbles(_noise);
    }

    /// <summary>How fast the finger moves, world units a second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = Math.Max(0f, value);
    }

    /// <summary>How far the held slime is pulled from its home, world units.</summary>
    public float Stretch
    {
        get => _stretch;
        set => _stretch = Math.Max(0f, value);
    }

    /// <summary>A short pull, let go and played to its end into nothing: every path of the sound run once.</summary>
    public static void WarmUp()
    {
        var sound = new StretchSound(1) { Speed = FullSpeed, Stretch = FullStretch };
        var block = new float[128];
        for (int i = 0; i < 100; i++) sound.Fill(block);
        sound.Release();
        while (sound.Fill(block))
        {
        }
    }

    /// <summary>The finger has let go: plop, then fade and end.</summary>
    public void Release() => _released = true;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Fill(Span<float> block)
    {
        block.Clear();
        for (int start = 0; start < block.Length; start += ControlEvery)
        {
            var part = block.Slice(start, Math.Min(ControlEvery, block.Length - start));
            Steer(part.Length);
            float fade = Fade();
            if (fade <= 0f) return false;
            float drive = (float)_drive;
            AddBody(part, drive, fade);
            _crackle.AddTo(part, perSecond: 20 + 900 * drive * drive, loudness: fade * (0.12f + 0.55f * drive) * Level);
            _bubbles.AddTo(part);
        }
        return true;
    }

    /// <summary>Moves the sound's drive and tension towards what the finger asks for, and schedules bubbles.</summary>
    private void Steer(int samples)
    {
        double seconds = samples / (double)SoundRecipes.SampleRate;
        _time += seconds;
        Wander(seconds);
        double wanted = _released ? 0 : Math.Max(_stir, Math.Pow(Math.Clamp(_speed / FullSpeed, 0f, 1f), 0.6));
        // Swells quickly with a pull, settles more slowly when the finger rests, as goo keeps moving a moment.
        double rate = wanted > _drive ? 25 : 5;
        _drive += (wanted - _drive) * (1 - Math.Exp(-rate * seconds));
        _tension += (Math.Clamp(_stretch / FullStretch, 0f, 1f) - _tension) * (1 - Math.Exp(-8 * seconds));
        _body.Tune(Curves.Glide(170, 420, _tension) * (1 + 0.2 * _drive), q: 2.5);
        _goo.Tune(Curves.Glide(500, 1500, 0.6 * _tension + 0.4 * _drive), q: 4);

        if (_released && _releasedAt < 0)
        {
            _releasedAt = _time;
            Plop();
        }
        _untilBubble -= seconds;
        if (_untilBubble <= 0 && !_released)
        {
            _bubbles.BurstSomewhere(300 + 400 * _tension, 1400 + 1200 * _tension, (float)(0.08 + 0.35 * _drive) * Level);
            _untilBubble = _noise.NextInterval(3 + 40 * _drive);
        }
    }

    /// <summary>The resting goo's stir drifts to a new level every second or two, so holding still never settles into a steady hiss.</summary>
    private void Wander(double seconds)
    {
        _untilNewStir -= seconds;
        if (_untilNewStir <= 0)
        {
            _stirTarget = _creep.Between(StirLow, StirHigh);
            _untilNewStir = _creep.Between(0.6, 2.2);
        }
        _stir += (_stirTarget - _stir) * (1 - Math.Exp(-1.5 * seconds));
    }

    /// <summary>The slime springing free: one round, rising plop with a smaller one chasing it, and a last crackle.</summary>
    private void Plop()
    {
        float size = (float)(0.5 + 0.5 * Math.Max(_tension, _drive));
        _bubbles.Burst(Curves.Glide(260, 170, _tension), 0.55f * size * Level, decaySeconds: 0.035, rise: 0.8);
        _bubbles.Burst(Curves.Glide(520, 380, _tension), 0.25f * size * Level, decaySeconds: 0.018, rise: 0.6);
        for (int i = 0; i < 6; i++) _crackle.Spark(0.4f * size * Level);
    }

    private float Fade()
    {
        if (_releasedAt < 0) return 1f;
        double since = _time - _releasedAt;
        return since >= ReleaseSeconds ? 0f : (float)Math.Pow(10, -3 * since / ReleaseSeconds);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddBody(Span<float> part, float drive, float fade)
    {
        float body = fade * (Bed + 0.5f * drive) * Level;
        float goo = fade * 0.6f * drive * Level;
        for (int i = 0; i < part.Length; i++)
        {
            float white = _noise.NextSigned();
            // A slow random swell on the body keeps it lumpy and alive rather than a steady hiss.
            float lumpy = 0.5f + 14f * Math.Abs(_lump.Process(white));
            _body.Process(white);
            _goo.Process(white);
            part[i] += body * lumpy * _body.Band + goo * _goo.Band;
        }
    }
}
