/*
 * Loads a small JSON scene into a runtime and checks that its SpriteMesh has the bones, settings
 * and shape written there, bends with a tweened bone, and reports bad input. MeshScene writes the
 * text to a temporary folder, loads it by name and steps frames when asked; tests that need
 * another scene replace a piece of SlimeScene first. Wrong references and names throw during the
 * load, while settings that no mesh can be made from fail later, in Awake, where the runtime logs
 * them and counts a fault.
 */
using System.Numerics;
using Gloop.Audio;
using Gloop.Engine.Composition;
using Gloop.Engine.Core;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Input;
using Gloop.Engine.Meshes;
using Gloop.Engine.Scenes;
using Gloop.Engine.Storage;
using Gloop.Engine.Tweening;
using Gloop.Tests.Harness;

namespace Gloop.Tests.Meshes;

public class MeshSceneTests
{
    private const string SlimeScene = """
        { "objects": [
          { "name": "Slime", "position": [0.5, -1, 0], "components": [
              { "type": "SpriteMesh", "sprite": "balls/body_fill.svg", "fills": { "base": "#5FE0B7", "light": "#BFF5E3" },
                "bones": ["Slime/Left", "Slime/Right"], "gridDensity": 8, "area": "ellipse",
                "sortingLayerName": "Draging", "sortingOrder": 3, "color": "#FFFFFFCC" } ],
            "children": [ { "name": "Left", "position": [-0.8, 0, 0] }, { "name": "Right", "position": [0.8, 0, 0] } ] }
        ] }
        """;

    [Fact]
    public void A_scene_file_declares_the_mesh_and_its_bones_and_the_mesh_is_made_when_the_object_wakes()
    {
        using var scene = new MeshScene(SlimeScene);
        var mesh = scene.Mesh("Slime");
        Assert.True(mesh.IsBuilt);
        Assert.Equal(new[] { "Slime/Left", "Slime/Right" }, mesh.Bones.Select(b => b.PathName));
        Assert.Equal((8, MeshArea.Ellipse, 2, 3), (mesh.GridDensity, mesh.Area, mesh.SortingLayerIndex, mesh.SortingOrder));
        Assert.Equal(0.8f, mesh.Color.A, 2);
        Assert.Equal(new Vector2(2.4f, 2.4f), mesh.Geometry!.Size);
        // A grid of 8 x 8 cells has 81 corners, and the ellipse loses the outermost vertex at each
        // of the four corners.
        Assert.Equal(77, mesh.Vertices.Length);
        // Vertices are world points: the object stands at (0.5, -1), and half the 2.4 unit size
        // reaches 1.2 to each side.
        Assert.True(mesh.Vertices.ToArray().All(v => MathF.Abs(v.X - 0.5f) <= 1.2f + 1e-5f && MathF.Abs(v.Y + 1f) <= 1.2f + 1e-5f));
    }

    [Fact]
    public void A_tweened_bone_bends_the_mesh_with_it()
    {
        using var scene = new MeshScene(SlimeScene);
        scene.Step();
        var mesh = scene.Mesh("Slime");
        var rest = mesh.Vertices.ToArray();
        var left = mesh.Bones[0];
        // The left bone is at 0.5 - 0.8 = -0.3. Vertices are 0.3 apart and the nearest has x =
        // -0.4, so a reach of 0.16 finds it.
        int onLeft = Array.FindIndex(rest, v => Vector2.Distance(v, new Vector2(-0.3f, -1f)) < 0.16f);

        scene.Runtime.Tweens.LocalMove(left, new Vector3(-2f, 0f, 0f), 0.5f);
        scene.Step(30);

        // The tween's target is local to Slime, so -2 becomes 0.5 - 2 = -1.5 in the world. The
        // bone has then gone 1.2 to the left, and the vertex beside it must follow by more than
        // 0.8.
        Assert.Equal(new Vector3(-1.5f, -1f, 0f), left.Position);
        Assert.True(mesh.Vertices[onLeft].X < rest[onLeft].X - 0.8f, $"the vertex by the left bone stayed at {mesh.Vertices[onLeft]}");
    }

    [Fact]
    public void An_outline_in_the_drawing_pixels_shapes_the_mesh()
    {
        var outlined = SlimeScene.Replace("\"area\": \"ellipse\"", "\"area\": \"outline\", \"outline\": [[0, 0], [240, 0], [0, 240]]");
        using var scene = new MeshScene(outlined);
        scene.Step();
        var mesh = scene.Mesh("Slime");
        // The outline is half the square drawing, so at least 64 of the full 128 triangles are
        // needed to cover it; the upper bound of 96 leaves room for whole cells along the slanted
        // edge.
        Assert.InRange(mesh.Geometry!.TriangleCount, 64, 8 * 8 * 2 * 3 / 4);
    }

    [Theory]
    [InlineData("\"Slime/Right\"", "\"Slime/Middle\"", "Mesh.json: Slime: SpriteMesh.Bones: 'Slime/Middle' leads nowhere")]
    [InlineData("\"area\": \"ellipse\"", "\"area\": \"circle\"", "Mesh.json: Slime: SpriteMesh.Area: 'circle' is not one of Rectangle, Ellipse, Outline")]
    public void Wrong_references_and_names_fail_the_load_with_one_line(string good, string bad, string expected)
    {
        var e = Assert.Throws<SceneLoadException>(() => new MeshScene(SlimeScene.Replace(good, bad)));
        Assert.StartsWith(expected, e.Message);
    }

    [Theory]
    [InlineData("\"gridDensity\": 8", "\"gridDensity\": 0", "Slime: SpriteMesh: gridDensity must be 1 to 64")]
    [InlineData("\"gridDensity\": 8", "\"gridDensity\": 8, \"rimWidth\": -0.1", "Slime: SpriteMesh: rimWidth must be 0 or more")]
    [InlineData("\"area\": \"ellipse\"", "\"area\": \"outline\"", "Slime: SpriteMesh: the outline area needs at least three outline points")]
    public void Settings_no_mesh_can_be_made_from_are_named_when_the_object_wakes(string good, string bad, string expected)
    {
        using var scene = new MeshScene(SlimeScene.Replace(good, bad));
        Assert.Equal(1, scene.Runtime.FaultCount);
        Assert.Contains($"Error in SpriteMesh on Slime (Awake): InvalidOperationException: {expected}", scene.Runtime.Services.Log.Lines);
        // The scene goes on after the failed Awake, with the component in place but no triangles
        // to draw.
        Assert.True(scene.Mesh("Slime").Triangles.IsEmpty);
    }

    /// <summary>One scene file in a folder of its own, loaded into a runtime with the test fakes.</summary>
    private sealed class MeshScene : IDisposable
    {
        private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("gloop-mesh-");
        /// <summary>
        /// Every step is given this same frame, and no test puts input into it.
        /// </summary>
        private readonly InputFrame _frame = new();

        public MeshScene(string json)
        {
            File.WriteAllText(Path.Combine(_dir.FullName, "Mesh.json"), json);
            var art = new ArtCatalog(Path.Combine(GameHarness.AssetsDir, "art"));
            var scenes = new SceneLibrary(_dir.FullName, art, new SynthClipLibrary(), GameAssembly.ComponentTypes());
            var log = new DebugLog();
            // The settings file lies in the temporary folder too, so it goes when Dispose deletes
            // that folder.
            var settings = new SettingsStore(Path.Combine(_dir.FullName, "settings.json"), log);
            Runtime = EngineRuntime.Create(new RuntimeServices(log, settings, new FakePlatform(), new RecordingAudio(), scenes));
            try
            {
                Runtime.LoadSceneNow("Mesh");
            }
            catch
            {
                // When a constructor throws, the caller gets no object and its using statement has
                // nothing to dispose, so the folder must be deleted here. The tests that expect a
                // failed load come this way.
                Dispose();
                throw;
            }
        }

        public Runtime Runtime { get; }

        public SpriteMesh Mesh(string path) => Runtime.SceneRoot.FindPath(path)!.GetComponent<SpriteMesh>()!;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Runtime.Step(_frame);
        }

        public void Dispose() => _dir.Delete(recursive: true);
    }
}
