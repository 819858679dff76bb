/*
 * Plays two fingers dragging a two-boned slime through the SDL event path and checks that bones
 * and mesh follow. BuildSlime assembles the camera, the mesh and a BoneDragger. The test then
 * queues SDL touch events, turns them into an input frame with HostInput and hands that frame to
 * Runtime.Step, where the dragger moves the bones. The order matters: events are queued before
 * SdlFrame is called, and the rest shape is copied before the first touch.
 */
using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Input;
using Gloop.Engine.Meshes;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Tests.Harness;

namespace Gloop.Tests.Input;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which keeps tests that share SDL's
/// process-wide event queue from taking each other's events.
/// </summary>
[Collection(SdlEvents.Collection)]
public class TwoFingerStretchTests
{
    /// <summary>Drags a bone with the finger that landed on it, by finger id, as the playing screen does.</summary>
    private sealed class BoneDragger : Behaviour
    {
        /// <summary>
        /// Marks a bone nobody holds. It differs from the -1 that IndexOf returns for "not found",
        /// so the two are not confused.
        /// </summary>
        public const int NoFinger = -2;
        public readonly List<SceneObject> Bones = new();
        /// <summary>
        /// Runs parallel to Bones: entry i is the finger holding bone i, so both lists must grow
        /// together.
        /// </summary>
        public readonly List<int> FingerIds = new();

        public override void Update()
        {
            var input = Runtime.Input;
            for (int i = 0; i < input.TouchCount; i++)
            {
                var touch = input.GetTouch(i);
                var p = Runtime.MainCamera!.ScreenToWorld(touch.Position);
                // Looked up before the phase is handled; -1 means this finger holds no bone, and
                // its moves and release are then ignored.
                int held = FingerIds.IndexOf(touch.FingerId);
                if (touch.Phase == TouchPhase.Began)
                {
                    int hit = Bones.FindIndex(b => b.GetComponent<BoxCollider2D>()!.Bounds.Contains(p));
                    if (hit >= 0) FingerIds[hit] = touch.FingerId;
                }
                else if (touch.Phase == TouchPhase.Ended && held >= 0) FingerIds[held] = NoFinger;
                else if (touch.Phase == TouchPhase.Moved && held >= 0) Bones[held].Position = new Vector3(p.X, p.Y, 0f);
            }
        }
    }

    [Fact]
    public void Two_fingers_on_a_touch_screen_stretch_the_slime_two_ways_at_once()
    {
        using var game = new GameHarness();
        using var host = new HostInput();
        host.WatchSdl();
        var (mesh, dragger) = BuildSlime(game.Runtime);
        game.Runtime.Step(new InputFrame());
        // A copy is needed because later reads of Vertices give the bent shape.
        var rest = mesh.Vertices.ToArray();
        var leftHome = new Vector2(-1.5f, 0f);
        var rightHome = new Vector2(1.5f, 0f);
        int nearLeft = Nearest(rest, leftHome), nearRight = Nearest(rest, rightHome);

        SdlEvents.Down(11, GameHarness.WorldToScreen(leftHome));
        SdlEvents.Down(22, GameHarness.WorldToScreen(rightHome));
        game.Runtime.Step(host.SdlFrame());
        // The list is indexed by bone, so the left bone is held by finger 0 and the right by
        // finger 1: SDL's ids 11 and 22 reach the game as small numbers.
        Assert.Equal(new[] { 0, 1 }, dragger.FingerIds);

        for (int frame = 1; frame <= 10; frame++)
        {
            // Offsets grow from the home place, so by frame 10 the left finger is at (-2.3, 0.5)
            // and the right at (2.3, -0.5).
            var left = leftHome + new Vector2(-0.08f, 0.05f) * frame;
            var right = rightHome + new Vector2(0.08f, -0.05f) * frame;
            SdlEvents.Motion(11, GameHarness.WorldToScreen(left));
            SdlEvents.Motion(22, GameHarness.WorldToScreen(right));
            var input = host.SdlFrame();
            Assert.Equal(new[] { TouchPhase.Moved, TouchPhase.Moved }, HostInput.Touches(input).Select(t => t.Phase));
            game.Runtime.Step(input);

            Assert.True(Vector2.Distance(left, Flat(dragger.Bones[0].Position)) < 1e-3f, $"frame {frame}: the left bone is at {dragger.Bones[0].Position}, its finger at {left}");
            Assert.True(Vector2.Distance(right, Flat(dragger.Bones[1].Position)) < 1e-3f, $"frame {frame}: the right bone is at {dragger.Bones[1].Position}, its finger at {right}");
        }

        // The fingers end 0.8 across and 0.5 up or down from home. The limits of 0.5 and 0.3 leave
        // room for a vertex that follows its bone in part.
        var pulledLeft = mesh.Vertices[nearLeft] - rest[nearLeft];
        var pulledRight = mesh.Vertices[nearRight] - rest[nearRight];
        Assert.True(pulledLeft.X < -0.5f && pulledLeft.Y > 0.3f, $"the slime by the left finger moved {pulledLeft}");
        Assert.True(pulledRight.X > 0.5f && pulledRight.Y < -0.3f, $"the slime by the right finger moved {pulledRight}");

        // The release is reported at home, not where the fingers stopped; the dragger's Ended
        // branch frees the bone without moving it.
        SdlEvents.Up(11, GameHarness.WorldToScreen(leftHome));
        SdlEvents.Up(22, GameHarness.WorldToScreen(rightHome));
        game.Runtime.Step(host.SdlFrame());
        Assert.Equal(new[] { BoneDragger.NoFinger, BoneDragger.NoFinger }, dragger.FingerIds);
        Assert.Equal(0, game.Runtime.FaultCount);
    }

    private static (SpriteMesh, BoneDragger) BuildSlime(Runtime runtime)
    {
        var camera = new SceneObject("Main Camera");
        camera.AddComponent(new Camera { IsMain = true });
        runtime.Add(camera);

        var slime = new SceneObject("Slime");
        var mesh = slime.AddComponent<SpriteMesh>();
        mesh.Sprite = new Sprite("test/slime.svg", 400, 200);
        var dragger = new BoneDragger();
        // Left comes first, which fixes index 0 as left in both bone lists. The 0.8 wide boxes
        // stand 3 units apart, so a touch cannot hit both.
        foreach (var x in new[] { -1.5f, 1.5f })
        {
            var bone = new SceneObject(x < 0 ? "Left" : "Right") { LocalPosition = new Vector3(x, 0f, 0f) };
            bone.AddComponent(new BoxCollider2D { Size = new Vector2(0.8f, 0.8f) });
            bone.SetParent(slime);
            mesh.Bones.Add(bone);
            dragger.Bones.Add(bone);
            dragger.FingerIds.Add(BoneDragger.NoFinger);
        }
        slime.AddComponent(dragger);
        runtime.Add(slime);
        return (mesh, dragger);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static int Nearest(Vector2[] points, Vector2 to) =>
        Enumerable.Range(0, points.Length).MinBy(i => Vector2.Distance(points[i], to));
}
