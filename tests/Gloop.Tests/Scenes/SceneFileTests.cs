/*
 * Tests the JSON scene format from two sides: the shipped files must build and run without faults,
 * and small texts written here must bind as expected or fail with a set message. Shipped scenes
 * run in a full GameHarness. The texts go through SceneFolder, which writes them to a temporary
 * directory and puts a SceneLibrary over it with the game's art, sounds and component types. That
 * is why they can name real art such as common/star.svg.
 */
using Gloop.Audio;
using Gloop.Engine.Scenes;
using Gloop.Tests.Harness;
using Xunit;
using Gloop.Run;
using Gloop.Screens;

namespace Gloop.Tests.Scenes;

public class SceneFileTests
{
    /// <summary>
    /// Read from the directory, so a newly added scene file becomes a test case without a change
    /// here.
    /// </summary>
    public static IEnumerable<object[]> AllScenes() =>
        Directory.EnumerateFiles(Path.Combine(GameHarness.AssetsDir, "scenes"), "*.json").Select(f => new object[] { Path.GetFileNameWithoutExtension(f) });

    [Theory]
    [MemberData(nameof(AllScenes))]
    public void Every_scene_builds_and_runs_a_few_seconds_without_faults(string scene)
    {
        using var game = new GameHarness();
        // Other scenes are entered from a started menu, whose managers live on between scenes; the
        // menu itself is loaded as the first scene.
        if (scene != SceneNames.MainMenu) game.Start(SceneNames.MainMenu);
        // Loads without the loading screen in between, so the two seconds below are spent in the
        // scene under test.
        game.Runtime.LoadSceneNow(scene);
        game.Wait(2f);
        Assert.Equal(0, game.Runtime.FaultCount);
    }

    /// <summary>
    /// The Loading component points to "Bar", which comes later in the text, so a reference must
    /// also bind to an object further down. The child is written inactive to show that the flag is
    /// read.
    /// </summary>
    private const string Valid = """
        { "objects": [
          { "name": "Holder", "components": [ { "type": "SpriteRenderer", "sprite": "common/star.svg" } ],
            "children": [ { "name": "Child", "active": false } ] },
          { "name": "Controller", "components": [ { "type": "Loading", "progressFill": "Bar" } ] },
          { "name": "Bar", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] },
          { "name": "Menu", "components": [ { "type": "DefaultInfo", "DefaultPos": [1, 2, 3], "IsTouchAble": true } ] }
        ] }
        """;

    /// <summary>
    /// Each text breaks one rule, and the message gives the object's path, as in A/B for a child.
    /// The "../scenes/" case points at a scene file outside the art folder, and it must be reported
    /// as missing art like a name that does not exist.
    /// </summary>
    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", ", "Broken.json: not valid JSON")]
    [InlineData("{ \"things\": [] }", "Broken.json: expected an object with an \"objects\" array")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"children\": [ { \"name\": \"B\", \"components\": [ { \"type\": \"Sprite\" } ] } ] } ] }", "Broken.json: A/B: unknown component 'Sprite'")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"SpriteRenderer\", \"colour\": \"#FFFFFF\" } ] } ] }", "Broken.json: A: unknown field 'colour' on SpriteRenderer")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"SpriteRenderer\", \"sprite\": \"common/nothing.svg\" } ] } ] }", "Broken.json: A: SpriteRenderer.Sprite: missing art file 'common/nothing.svg'")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"SpriteRenderer\", \"sprite\": \"../scenes/Main_Menue.json\" } ] } ] }", "Broken.json: A: SpriteRenderer.Sprite: missing art file")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Loading\", \"progressFill\": \"Nowhere/Bar\" } ] } ] }", "Broken.json: A: Loading.progressFill: 'Nowhere/Bar' leads nowhere")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Loading\", \"progressFill\": \"A\" } ] } ] }", "Broken.json: A: Loading.progressFill: 'A' has no Image")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Loading\" } ] } ] }", "Broken.json: A: field 'progressFill' of Loading is not bound")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"RectTransform\" }, { \"type\": \"Button\", \"onClick\": [ { \"target\": \"A\", \"method\": \"Go\" } ] } ] } ] }", "Broken.json: A: Button.OnClick: method 'Go' does not exist on any behaviour of 'A'")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"SoundManager\", \"BtnClick\": \"no-such-sound\" } ] } ] }", "Broken.json: A: SoundManager.BtnClick: no sound named 'no-such-sound'")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"position\": [1] } ] }", "Broken.json: A: 'position': expected [x, y] or [x, y, z]")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"visible\": true } ] }", "Broken.json: A: unknown key 'visible'")]
    public void A_broken_scene_file_fails_with_one_line_naming_file_object_and_fault(string json, string expected)
    {
        using var folder = new SceneFolder(("Broken", json));
        var e = Assert.Throws<SceneLoadException>(() => folder.Library.Build("Broken"));
        // Only the start is compared, as some expected texts stop before the end of the message,
        // such as the one for invalid JSON.
        Assert.StartsWith(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_valid_file_binds_values_references_and_control_methods()
    {
        using var folder = new SceneFolder(("Good", Valid));
        // Asked for in lower case, the scene is still found and carries the file's own spelling,
        // "Good".
        var scene = folder.Library.Build("good");
        Assert.Equal("Good", scene.Name);
        var holder = scene.Objects[0];
        // Find must return the child although it is inactive; the next check reads its flag
        // through the same call.
        Assert.NotNull(holder.Find("Child"));
        Assert.False(holder.Find("Child")!.ActiveSelf);
        var loading = scene.Objects[1].GetComponent<Loading>()!;
        // Same, not merely equal: the field must hold the very Image built in this scene.
        Assert.Same(scene.Objects[2].GetComponent<Gloop.Engine.UI.Image>(), loading.progressFill);
        var info = scene.Objects[3].GetComponent<DefaultInfo>()!;
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), info.DefaultPos);
        Assert.True(info.IsTouchAble);
    }

    /// <summary>A throwaway scene folder that uses the game's real art and sounds.</summary>
    private sealed class SceneFolder : IDisposable
    {
        private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("gloop-scenes-");

        public SceneFolder(params (string Name, string Json)[] files)
        {
            // The files are written before the library is made, so it does not matter whether the
            // library reads the folder at once or only on Build.
            foreach (var (name, json) in files) File.WriteAllText(Path.Combine(_dir.FullName, name + ".json"), json);
            Library = new SceneLibrary(_dir.FullName, new ArtCatalog(Path.Combine(GameHarness.AssetsDir, "art")), new SynthClipLibrary(), GameAssembly.ComponentTypes());
        }

        public SceneLibrary Library { get; }

        /// <summary>
        /// The folder still holds the scene files, so the delete has to be recursive; the using in
        /// each test runs it even when an assertion fails.
        /// </summary>
        public void Dispose() => _dir.Delete(recursive: true);
    }
}
