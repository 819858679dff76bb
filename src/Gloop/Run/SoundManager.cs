using Gloop.AdSdks;
using Gloop.Engine.Audio;
using Gloop.Engine.Audio.Sources;
using Gloop.Engine.Core;
using Gloop.Engine.Scenes;

namespace Gloop.Run;

/// <summary>
/// Plays every sound effect through one source, follows the sound and music switches of the hub, and
/// shows a short burst of stars with a reward sound.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public const float StarsLifetime = 4f;

    public AudioClip BtnClick = null!;
    public AudioClip StarParticle = null!;
    public AudioClip SaltDroping = null!;
    public AudioClip Blender = null!;
    public AudioClip MilkPoring = null!;
    public AudioClip CoverOpen = null!;
    public AudioClip Floor = null!;
    public AudioClip SlimeStrech = null!;
    public SceneObject Stars = null!;
    [RuntimeState] public AudioSource source = null!;
    public SceneObject MusicSource = null!;
    [RuntimeState] public bool IsSoundOn;
    [RuntimeState] public bool IsMusicOn;

    // Every action a child takes has a sound: these are for the ones the clips above leave silent.
    public AudioClip Lift = null!;
    public AudioClip GlideHome = null!;
    public AudioClip Landing = null!;
    public AudioClip Whirl = null!;
    public AudioClip LidClose = null!;
    public AudioClip SlimePour = null!;
    public AudioClip Unlock = null!;

    /// <summary>The demo videos' own tune, in place of the music they hold.</summary>
    public AudioClip VideoTune = null!;

    private bool _isInstance;

    public override void Awake()
    {
        var play = PlayState.Of(Runtime);
        play.Sound = PersistentSingleton.Claim(play.Sound, this);
        _isInstance = play.Sound == this;
    }

    public override void Start()
    {
        if (!_isInstance) return;
        source = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        IsSoundOn = true;
        IsMusicOn = true;
        SoundLevels.Apply(Runtime);
        var hub = PlayState.Of(Runtime).Hub!;
        hub.OnSoundOn += SoundOn;
        hub.OnSoundOff += SoundOff;
        hub.OnMusicOn += MusicOn;
        hub.OnMusicOff += MusicOff;
    }

    private void SoundOn()
    {
        IsSoundOn = true;
        source.Volume = 1f;
    }

    private void SoundOff()
    {
        IsSoundOn = false;
        source.Volume = 0f;
    }

    private void MusicOn()
    {
        IsMusicOn = true;
        MusicSource.GetComponent<AudioSource>()?.UnPause();
    }

    private void MusicOff()
    {
        IsMusicOn = false;
        MusicSource.GetComponent<AudioSource>()?.Pause();
    }

    public void Play_BtnClick() => source.PlayOneShot(BtnClick);

    public void Play_StarParticle()
    {
        var copy = Runtime.Instantiate(Stars, Runtime.SceneRoot);
        copy.Position = Stars.Position;
        copy.SetActive(true);
        Runtime.Destroy(copy, StarsLifetime);
        source.PlayOneShot(StarParticle);
    }

    public void Play_SaltDroping() => source.PlayOneShot(SaltDroping);
    public void Play_MilkPoring() => source.PlayOneShot(MilkPoring);
    public void Play_Floor() => source.PlayOneShot(Floor);
    public void Play_CoverOpen() => source.PlayOneShot(CoverOpen);
    public void Play_Blender() => source.PlayOneShot(Blender);
    public void Play_SlimeStrech() => source.PlayOneShot(SlimeStrech);
    public void Play_Lift() => source.PlayOneShot(Lift);
    public void Play_GlideHome() => source.PlayOneShot(GlideHome);
    public void Play_Landing() => source.PlayOneShot(Landing);
    public void Play_Whirl() => source.PlayOneShot(Whirl);
    public void Play_LidClose() => source.PlayOneShot(LidClose);
    public void Play_SlimePour() => source.PlayOneShot(SlimePour);
    public void Play_Unlock() => source.PlayOneShot(Unlock);

    /// <summary>
    /// The tune for a demo video, at the music's own level. It stands in for the music, so music off
    /// silences it, and it is a sound like any other, so sound off does too.
    /// </summary>
    public VideoSoundtrack? VideoSoundtrack() =>
        IsSoundOn && IsMusicOn ? new VideoSoundtrack(VideoTune, MusicSource.GetComponent<AudioSource>()?.EffectiveVolume ?? 1f) : null;
}
