using System.Numerics;
using Gloop.Engine.Audio;
using Gloop.Engine.Audio.Sources;
using Gloop.Engine.Core;
using Gloop.Engine.Rendering;
using Gloop.Run;

namespace Gloop.Audio.Stretch;

/// <summary>
/// The sound a piece of slime makes while a finger holds it: the screen says when it is held and let go;
/// this follows how fast the piece moves and how far it is pulled from home, every frame. Like the
/// one-shot on the piece's own audio source, it plays at that source's volume and is a sound of the
/// slime's own, not an effect of the sound manager, so the sound switch leaves it alone as it does that clip.
/// Both stand where the piece is across the screen, and follow it as it is dragged; each touch restarts
/// the piece's squelch as a fresh take, so no two touches sound alike.
/// </summary>
public sealed class StretchVoice : Behaviour
{
    /// <summary>A piece at the screen's edge stands this far to its side: enough to place it, not so much that it jumps between ears.</summary>
    public const float PanWidth = 0.5f;

    private Random? _random;
    private SquelchTakes? _takes;
    private StretchSound? _sound;
    private IAudioVoice? _voice;
    private Vector3 _lastPosition;

    /// <summary>A finger has landed on <paramref name="piece"/>: its own sound starts again, as a fresh take where the piece carries a voice.</summary>
    public static void Touched(SceneObject piece)
    {
        if (piece.GetComponent<StretchVoice>() is { } voice) voice.Hold();
        else if (piece.GetComponent<AudioSource>() is { } sound)
        {
            sound.Stop();
            sound.Play();
        }
    }

    public void Hold()
    {
        LetGo();
        // Each voice draws its own randomness, so its grains and takes owe nothing to any other voice in the process.
        _random ??= new Random();
        float pan = PanHere();
        if (SceneObject.GetComponent<AudioSource>() is { } source) RestartAsNewTake(source, pan);
        _sound = new StretchSound((uint)_random.Next());
        float volume = SceneObject.GetComponent<AudioSource>()?.EffectiveVolume ?? 1f;
        _voice = Runtime.Services.Audio.PlayStream(_sound, volume, VoicePlacement.At(pan) with { Spread = true });
        _lastPosition = SceneObject.Position;
    }

    private void RestartAsNewTake(AudioSource source, float pan)
    {
        _takes ??= new SquelchTakes(_random!);
        if (source.Clip == null || SoundRecipes.Squelches.Contains(source.Clip.Name))
            source.Clip = Runtime.Services.Scenes.Clips.Get(SoundRecipes.Squelches[_takes.NextTake(source.Clip?.Name)]);
        source.Pitch = _takes.NextPitch();
        source.StartSeconds = _takes.NextSkip();
        source.Pan = pan;
        source.Stop();
        source.Play();
    }

    /// <summary>The finger has lifted: the sound plops and dies away on its own.</summary>
    public void LetGo()
    {
        _sound?.Release();
        _sound = null;
        _voice = null;
    }

    /// <summary>The finger has lifted and the sound must end with it: stopped now, with only the mixer's click-free fade.</summary>
    public void Silence()
    {
        _sound?.Release();
        _voice?.Stop();
        _sound = null;
        _voice = null;
    }

    public override void Update()
    {
        if (_sound == null) return;
        var position = SceneObject.Position;
        _sound.Speed = Vector3.Distance(position, _lastPosition) / Runtime.DeltaTime;
        _lastPosition = position;
        if (SceneObject.GetComponent<DefaultInfo>() is { } home)
            _sound.Stretch = Vector3.Distance(SceneObject.LocalPosition, home.DefaultPos);
        float pan = PanHere();
        if (_voice != null) _voice.Pan = pan;
        if (SceneObject.GetComponent<AudioSource>() is { } source) source.Pan = pan;
    }

    /// <summary>Where the piece stands between the speakers: by its place across the camera's view.</summary>
    private float PanHere()
    {
        if (Runtime.MainCamera is not { } camera) return 0f;
        float across = (SceneObject.Position.X - camera.SceneObject.Position.X) / (camera.ViewWidth / 2f);
        return PanWidth * Math.Clamp(across, -1f, 1f);
    }

    public override void OnDestroy()
    {
        _voice?.Stop();
        LetGo();
    }
}
