using System.Numerics;
using Gloop.Audio.Stretch;
using Gloop.Engine.Audio.Sources;
using Gloop.Engine.Core;
using Gloop.Engine.Physics;
using Gloop.Engine.Scenes;
using Gloop.Engine.Tweening;
using Gloop.Run;

namespace Gloop.Balls;

/// <summary>
/// A piece of a slime ball that a finger pulls. Held, it follows the finger and plays its own sound;
/// let go, its sound stops at once and it glides home slowly, easing out, with the glide's whoosh from
/// the sound manager, and can be caught again on the way.
/// </summary>
public sealed class SlimeDrage : TouchScreen
{
    public const float GlideHomeSeconds = 3f;

    private AudioSource _sound = null!;
    private DefaultInfo _info = null!;
    private BoxCollider2D _box = null!;

    public override void Start()
    {
        _sound = SceneObject.GetComponent<AudioSource>()!;
        _info = SceneObject.GetComponent<DefaultInfo>()!;
        _box = SceneObject.GetComponent<BoxCollider2D>()!;
        _info.DefaultPos = SceneObject.LocalPosition;
    }

    public override void Touch_Began() => Grab(restartSound: true);
    public override void Touch_Moved() => Follow();
    public override void Touch_Ended() => Release(stopSound: true);

    // A quieter set that leaves the sound alone; nothing calls it unless a scene binds it to a control.
    public void Touch_Began_second() => Grab(restartSound: false);
    public void Touch_Moved_second() => Follow();
    public void Touch_Ended_second() => Release(stopSound: false);

    private void Grab(bool restartSound)
    {
        if (!_box.Bounds.Contains(position)) return;
        if (restartSound) StretchVoice.Touched(SceneObject);
        Runtime.Tweens.Kill(SceneObject);
        selectedItem = SceneObject;
        StateTrace.Held(SceneObject);
    }

    private void Follow()
    {
        if (selectedItem != null) selectedItem.Position = new Vector3(position, 0f);
    }

    private void Release(bool stopSound)
    {
        if (selectedItem == null) return;
        var voice = SceneObject.GetComponent<StretchVoice>();
        if (stopSound)
        {
            _sound.Stop();
            voice?.Silence();
            PlayState.Of(Runtime).Sound?.Play_GlideHome();
        }
        else voice?.LetGo();
        var piece = selectedItem;
        Runtime.Tweens.LocalMove(piece, _info.DefaultPos, GlideHomeSeconds).SetEase(Ease.OutSine).OnComplete(() => StateTrace.Ready(piece));
        selectedItem = null;
    }
}
