namespace Gloop.Run;

/// <summary>The scenes of the game, by the names the scene files carry.</summary>
public static class SceneNames
{
    public const string Loading = "LoadingScene";
    public const string MainMenu = "Main_Menue";
    public const string ModeSelection = "Selection_Mode";
    public const string BowlSelection = "SelectionScene";
    public const string Mixture = "MixtureScene";
    public const string Machine = "MachineScene";
    public const string Shape = "ShapeScene";
    public const string Playing = "PlayingScene";
    public const string BallSelection = "Selection_Ball";
    public const string BallPlay = "Slime_ball_play";
    public const string Shelf = "Slime_Shelf";

    /// <summary>The scenes that ship as files; the game does not start while one is missing.</summary>
    public static readonly IReadOnlyList<string> All = new[] { Loading, MainMenu, ModeSelection, BowlSelection, Mixture, Machine, Shape, Playing, BallSelection, BallPlay, Shelf };
}
