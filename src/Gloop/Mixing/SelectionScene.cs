using Gloop.Engine.Core;
using Gloop.Engine.Scenes;
using Gloop.Engine.Tweening;
using Gloop.Engine.UI;
using Gloop.Run;

namespace Gloop.SlimeMixing;

/// <summary>
/// The bowl selection: four bowls on a strip paged one at a time by a forward and a backward control;
/// choosing the bowl on show remembers it for the later screens and opens the mixture.
/// </summary>
public sealed class SelectionScene : Behaviour
{
    public const float SlideSeconds = 0.3f;
    public const int PageCount = 4;

    /// <summary>The strip's local x for pages 1 to 4. The steps are uneven and used as they are.</summary>
    public static ReadOnlySpan<float> PagePositions => [-231.9429f, -804.2789f, -1369.608f, -1944.064f];

    /// <summary>The chosen bowl, 1 to 4, for the rest of the run; 0 until the player has chosen.</summary>
    public int selected_Bowl
    {
        get => PlayState.Of(Runtime).ChosenBowl;
        private set => PlayState.Of(Runtime).ChosenBowl = value;
    }

    public SceneObject BtnFarward = null!;
    public SceneObject BtnBackward = null!;
    public SceneObject Bowl_1 = null!;
    public SceneObject Bowl_2 = null!;
    public SceneObject Bowl_3 = null!;
    public SceneObject Bowl_4 = null!;
    public SceneObject Content = null!;
    [RuntimeState] public int ClickConter;

    public override void Start()
    {
        SceneFlow.ForcePortrait(Runtime);
        ClickConter = 1;
    }

    public void BtnFarward_Click()
    {
        PlayState.Of(Runtime).Sound?.Play_BtnClick();
        SetInteractable(BtnBackward, true);
        // The last page leaves the forward control dimmed, so the counter never passes it.
        if (ClickConter >= PageCount) return;
        ClickConter++;
        if (ClickConter == PageCount) SetInteractable(BtnFarward, false);
        SlideToPage();
    }

    public void BtnBackward_Click()
    {
        PlayState.Of(Runtime).Sound?.Play_BtnClick();
        SetInteractable(BtnFarward, true);
        if (ClickConter <= 1) return;
        ClickConter--;
        if (ClickConter == 1) SetInteractable(BtnBackward, false);
        SlideToPage();
    }

    public void Btn_Click()
    {
        selected_Bowl = ClickConter;
        SceneFlow.ClickAndGoTo(Runtime, SceneNames.Mixture);
    }

    public void Btn_Back() => SceneFlow.ClickAndGoTo(Runtime, SceneNames.MainMenu);

    public void pointerDownEffect(SceneObject btn) => Runtime.Tweens.Scale(btn, 0.95f, 0.2f).SetEase(Ease.Linear);

    public void pointerUpEffect(SceneObject btn) => Runtime.Tweens.Scale(btn, 1f, 0.2f).SetEase(Ease.Linear);

    private void SlideToPage() =>
        Runtime.Tweens.LocalMoveX(Content, PagePositions[ClickConter - 1], SlideSeconds).SetEase(Ease.OutBack);

    private static void SetInteractable(SceneObject control, bool interactable) => control.GetComponent<Button>()!.Interactable = interactable;
}
