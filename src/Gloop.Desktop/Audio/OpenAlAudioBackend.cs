using Gloop.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Gloop.Desktop.Audio;

/// <summary>
/// Sound through MonoGame's OpenAL. Clips are turned into 16-bit buffers once, on a worker; a voice whose
/// clip is not ready yet starts as soon as it is, so a sound never stalls a frame.
/// </summary>
public sealed class OpenAlAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, Task<SoundEffect>> _effects = new();
    private readonly List<Voice> _voices = new();
    private bool _paused;

    private readonly Task _device;

    /// <summary>
    /// Opens the sound device on a worker, since that takes longer than a frame; sounds asked for before
    /// it is open start once it is. Without a device the game logs it once and plays in silence.
    /// </summary>
    public OpenAlAudioBackend(Action<string> log)
    {
        _device = Task.Run(() =>
        {
            try
            {
                SoundEffect.MasterVolume = 1f;
                using var probe = new SoundEffect(new byte[64], 44100, AudioChannels.Mono);
            }
            catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException or DllNotFoundException or TypeInitializationException)
            {
                log("No sound device (" + e.Message + "); the game runs silent");
                throw;
            }
        });
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        var voice = new Voice(EffectFor(clip), volume, loop, _paused);
        _voices.Add(voice);
        return voice;
    }

    public void SetAllPaused(bool paused)
    {
        _paused = paused;
        foreach (var v in _voices) v.SetHeld(paused);
    }

    /// <summary>Starts voices whose sound became ready and lets go of finished ones; once per frame.</summary>
    public void Pump()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            v.Pump();
            if (v.IsFinished)
            {
                v.Dispose();
                _voices.RemoveAt(i);
            }
        }
    }

    private Task<SoundEffect> EffectFor(AudioClip clip)
    {
        if (!_effects.TryGetValue(clip, out var task))
        {
            task = _device.ContinueWith(device => device.IsCompletedSuccessfully ? ToEffect(clip) : throw new NoAudioHardwareException("no sound device"), TaskScheduler.Default);
            _effects[clip] = task;
        }
        return task;
    }

    private static SoundEffect ToEffect(AudioClip clip)
    {
        var samples = clip.Samples;
        var pcm = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            short s = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            pcm[2 * i] = (byte)s;
            pcm[2 * i + 1] = (byte)(s >> 8);
        }
        return new SoundEffect(pcm, clip.SampleRate, AudioChannels.Mono);
    }

    private sealed class Voice : IAudioVoice, IDisposable
    {
        private readonly Task<SoundEffect> _effect;
        private readonly bool _loop;
        private SoundEffectInstance? _instance;
        private float _volume;
        private bool _stopped;
        private bool _paused;
        private bool _held;

        public Voice(Task<SoundEffect> effect, float volume, bool loop, bool held)
        {
            _effect = effect;
            _volume = volume;
            _loop = loop;
            _held = held;
            Pump();
        }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = value;
                if (_instance != null) _instance.Volume = value;
            }
        }

        public bool IsPlaying => !_stopped && (_instance == null || _instance.State != SoundState.Stopped);
        public bool IsPaused => _paused;
        public bool IsFinished => _stopped || _effect.IsFaulted || (_instance != null && _instance.State == SoundState.Stopped && !_paused && !_held);

        public void Pump()
        {
            if (_instance != null || _stopped || !_effect.IsCompletedSuccessfully) return;
            _instance = _effect.Result.CreateInstance();
            _instance.IsLooped = _loop;
            _instance.Volume = _volume;
            _instance.Play();
            if (_paused || _held) _instance.Pause();
        }

        public void Pause()
        {
            _paused = true;
            if (_instance?.State == SoundState.Playing) _instance.Pause();
        }

        public void Resume()
        {
            _paused = false;
            if (!_held && _instance?.State == SoundState.Paused) _instance.Resume();
        }

        public void SetHeld(bool held)
        {
            _held = held;
            if (_instance == null) return;
            if (held && _instance.State == SoundState.Playing) _instance.Pause();
            else if (!held && !_paused && _instance.State == SoundState.Paused) _instance.Resume();
        }

        public void Stop()
        {
            _stopped = true;
            _instance?.Stop();
        }

        public void Dispose() => _instance?.Dispose();
    }
}
