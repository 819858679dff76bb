using System.Numerics;
using Gloop.Engine.Audio;
using Gloop.Engine.Audio.Sources;
using Gloop.Engine.Core;
using Gloop.Run;

namespace Gloop.Audio.Stretch;

/// <summary>
/// The sound a piece of slime makes while a finger holds it: the screen says when it is held and let go;
/// this follows how fast the piece moves and how far it is pulled from home, every frame. Like the
/// one-shot on the piece's own audio source, it plays at that source's volume and is a sound of the
/// slime's own, not an effect of the sound manager, so the sound switch leaves it alone as it does that clip.
/// </summary>
public sealed class StretchVoice : Behaviour
{
    private static uint _seeds;

    private StretchSound? _sound;
    private IAudioVoice? _voice;
    private Vector3 _lastPosition;

    public bool IsHeld => _sound != null;

    public void Hold()
    {
        LetGo();
        _sound = new StretchSound(++_seeds);
        float volume = SceneObject.GetComponent<AudioSource>()?.EffectiveVolume ?? 1f;
        _voice = Runtime.Services.Audio.PlayStream(_sound, volume);
        _lastPosition = SceneObject.Position;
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
    }

    public override void OnDestroy()
    {
        _voice?.Stop();
        LetGo();
    }
}
