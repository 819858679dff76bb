/*
 * Walks from the menu to the playing slime in one run and checks that the bowl and mould stored on
 * game.Play survive the scene changes. The bowl is picked through real clicks, while the later
 * screens are left by calling SceneFlow.GoTo. Each scene change is followed by a 5.2 s wait before
 * the scene name is read, so the waits must stay ahead of the checks.
 */
using Gloop.Finishing;
using Gloop.SlimeMixing;
using Gloop.Tests.Harness;
using Gloop.Run;

namespace Gloop.Tests.Playing;

/// <summary>The choices made on one screen reach the later ones: the bowl and the mould end up in the playing slime.</summary>
public class MakerPathTests
{
    [Fact]
    public void The_chosen_bowl_and_mould_travel_from_the_bowl_selection_to_the_playing_slime()
    {
        using var game = new GameHarness().Start();
        game.Click("Canvas/BtnPlay");
        game.Wait(5.2f);
        Assert.Equal(SceneNames.BowlSelection, game.Scene);
        game.Click("Canvas/BtnFarward");
        game.Wait(0.6f);
        game.Click("Canvas/BtnFarward");
        game.Wait(0.6f);
        game.Click("Canvas/BtnChoose");
        // Two steps forward from the first bowl give 3.
        Assert.Equal(3, game.Play.ChosenBowl);
        game.Wait(5.2f);
        Assert.Equal(SceneNames.Mixture, game.Scene);

        SceneFlow.GoTo(game.Runtime, SceneNames.Machine);
        game.Wait(5.2f);
        Assert.Equal(SceneNames.Machine, game.Scene);
        SceneFlow.GoTo(game.Runtime, SceneNames.Shape);
        game.Wait(5.2f);
        Assert.Equal(SceneNames.Shape, game.Scene);
        game.Get<ShapeScene>("ShapeController").SelectShape_Click(4);
        Assert.Equal(4, game.Play.ChosenMould);

        SceneFlow.GoTo(game.Runtime, SceneNames.Playing);
        game.Wait(5.2f);
        Assert.Equal(SceneNames.Playing, game.Scene);
        // Both choices show in the path: mould 4 picks the parent and bowl 3 the child.
        Assert.Same(game.Find("Tray/Shape (4)/SlimeShape (3)"), game.Get<PlayingScene>("Main Camera").innerShape);
        Assert.Equal("shape/slime_flower_3.svg", game.Get<Gloop.Engine.Meshes.SpriteMesh>("Slime").Sprite!.ArtPath);
        Assert.Equal(0, game.Runtime.FaultCount);
    }
}
