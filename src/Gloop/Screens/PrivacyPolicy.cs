using Gloop.Engine.Core;
using Gloop.Engine.Tweening;
using Gloop.Links;

using Gloop.Run;

namespace Gloop.Screens;

/// <summary>
/// The note for parents shown over the menu until it is accepted once; the acceptance is kept in the
/// settings store, so the panel never comes back, on this run or a later one.
/// </summary>
public sealed class PrivacyPolicy : Behaviour
{
    public const string AcceptedKey = "IS_PRIVACY_SHOW";
    public const int Accepted = 1;
    public const float HiddenY = 1059f;

    /// <summary>The panel was accepted during this run.</summary>
    public bool isPrivacyPolicyShowed
    {
        get => PlayState.Of(Runtime).PrivacyAccepted;
        private set => PlayState.Of(Runtime).PrivacyAccepted = value;
    }

    public string URL = PageLink.ShippedPrivacyPolicy;
    public SceneObject Img_PrivacyPolicy = null!;

    public override void Awake() =>
        SceneObject.SetActive(Runtime.Services.Settings.GetInt(AcceptedKey, 0) != Accepted);

    public override void Start()
    {
        if (isPrivacyPolicyShowed) SceneObject.SetActive(false);
    }

    public void Privacy_Ok()
    {
        Runtime.Services.Settings.SetInt(AcceptedKey, Accepted);
        Runtime.Tweens.LocalMoveY(Img_PrivacyPolicy, HiddenY, 0.5f).SetEase(Ease.Linear).OnComplete(() =>
        {
            SceneObject.SetActive(false);
            StateTrace.Closed(SceneObject);
        });
        isPrivacyPolicyShowed = true;
    }

    public void GoToPrivacyLink() => PageLink.Open(Runtime, URL);
}
