using System.Reflection;
using Gloop.Engine.Core;
using Gloop.Engine.Rendering;
using Gloop.Engine.UI;
using Gloop.Gate;
using Gloop.Links;
using Gloop.Run;
using Gloop.Shelf;

namespace Gloop.Corner;

/// <summary>
/// The grown-ups' corner, behind the gate: the language, the effects and music levels, full screen,
/// the screenshots' and the kept slimes' folders in the file manager (or, when that fails, the
/// cannot-open picture over the corner), quitting, and what the game is
/// made with. While it is up it alone takes input; Esc, its close key and a tap beside the card put it away.
/// </summary>
public sealed class GrownUpsCorner : Behaviour
{
    private const string FullScreenOnKey = "corner.fullScreenOn";
    private const string FullScreenOffKey = "corner.fullScreenOff";

    private static readonly Sprite Chip = new("corner/chip.svg", 250, 56);
    private static readonly Sprite ChosenChip = new("corner/chip_on.svg", 250, 56);

    private IReadOnlyList<(string Language, Image Chip)> _chips = Array.Empty<(string, Image)>();
    private Image _effects = null!;
    private Image _music = null!;
    private Text _fullScreen = null!;
    private Text _about = null!;

    /// <summary>Asks the gate, then opens the corner; asks nothing while another overlay holds the screen.</summary>
    public static void Ask(Runtime runtime) => GrownUpsGate.Ask(runtime, () => Open(runtime));

    /// <summary>The corner straight away, for a grown-up who has just passed the gate.</summary>
    public static GrownUpsCorner Open(Runtime runtime)
    {
        var corner = CornerOverlay.Build(runtime);
        runtime.Modal = corner.SceneObject;
        runtime.Services.Log.Log("Grown-ups' corner opened");
        runtime.Services.Log.Trace("ready " + CornerOverlay.RootName);
        return corner;
    }

    internal void Prepare(IReadOnlyList<(string, Image)> chips, Image effects, Image music, Text fullScreen, Text about)
    {
        _chips = chips;
        _effects = effects;
        _music = music;
        _fullScreen = fullScreen;
        _about = about;
        Show();
    }

    private void Show()
    {
        var wording = Runtime.Services.Wording;
        foreach (var (language, chip) in _chips) chip.Sprite = language == wording.Language ? ChosenChip : Chip;
        _effects.FillAmount = SoundLevels.Effects(Runtime) / (float)SoundLevels.Steps;
        _music.FillAmount = SoundLevels.Music(Runtime) / (float)SoundLevels.Steps;
        _fullScreen.Key = Runtime.Services.Platform.IsFullScreen ? FullScreenOnKey : FullScreenOffKey;
        _about.Content = wording["corner.about"].Replace("{0}", Version, StringComparison.Ordinal);
    }

    private static string Version => typeof(GrownUpsCorner).Assembly.GetName().Version?.ToString(3) ?? "";

    public void Choose(string language)
    {
        Click();
        LanguageChoice.Choose(Runtime.Services.Wording, Runtime.Services.Settings, language, Runtime.Services.Log);
        Show();
    }

    public void EffectsDown() => Level(SoundLevels.EffectsKey, -1);
    public void EffectsUp() => Level(SoundLevels.EffectsKey, 1);
    public void MusicDown() => Level(SoundLevels.MusicKey, -1);
    public void MusicUp() => Level(SoundLevels.MusicKey, 1);

    // The click comes after the change, so a grown-up hears the new effects level.
    private void Level(string key, int by)
    {
        int level = SoundLevels.Change(Runtime, key, by);
        Click();
        Runtime.Services.Log.Log($"Sound level {key}: {level} of {SoundLevels.Steps}");
        Show();
    }

    public void FullScreen()
    {
        Click();
        var platform = Runtime.Services.Platform;
        platform.IsFullScreen = !platform.IsFullScreen;
        Show();
    }

    public void OpenScreenshots()
    {
        Click();
        if (Runtime.Services.Platform.ScreenshotsPath is { } folder) OpenFolder(folder);
        else CannotOpenNote.Show(Runtime, over: SceneObject);
    }

    public void OpenSlimes()
    {
        Click();
        if (Runtime.Services.DataFolder is { } data) OpenFolder(Path.Combine(data, ShelfStore.FolderName));
        else CannotOpenNote.Show(Runtime, over: SceneObject);
    }

    // A folder nothing has been put in yet is made, so the grown-up sees where things will go.
    private void OpenFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Services.Log.Log($"Cannot make the folder {folder}: {e.Message}");
        }
        Runtime.Services.Log.Log("Opening the folder " + folder);
        CannotOpenNote.Unless(Runtime, Runtime.Services.Platform.OpenFolder(folder), over: SceneObject);
    }

    public void Quit()
    {
        Click();
        Runtime.Services.Log.Log("Quitting from the grown-ups' corner");
        Runtime.Services.Platform.Quit();
    }

    public void Close()
    {
        Click();
        Runtime.Services.Log.Log("Grown-ups' corner closed");
        Release();
        Runtime.Destroy(SceneObject);
    }

    private void Click() => PlayState.Of(Runtime).Sound?.Play_BtnClick();

    private void Release()
    {
        if (Runtime.Modal == SceneObject) Runtime.Modal = null;
    }

    public override void OnDestroy() => Release();
}
