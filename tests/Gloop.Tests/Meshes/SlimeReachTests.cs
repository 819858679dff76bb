using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Tests.Harness;
using Xunit.Abstractions;

namespace Gloop.Tests.Meshes;

/// <summary>
/// Every mould pulled every way, by one finger and by two pulling apart: the drawn slime comes all the
/// way to each finger, it neither shrinks nor balloons, no triangle of it turns over and its outline
/// never crosses itself.
/// </summary>
public class SlimeReachTests
{
    /// <summary>World units the drawn slime may stay short of a finger.</summary>
    private const float Reach = 0.1f;

    /// <summary>The drawn area against its area at rest: a stretch draws slime out, up to about twice its size, and never shrinks it.</summary>
    private const float LeastArea = 1f, MostArea = 2.2f;

    private readonly ITestOutputHelper _output;

    public SlimeReachTests(ITestOutputHelper output) => _output = output;

    public static TheoryData<int, int> MouldsAndFingers()
    {
        var data = new TheoryData<int, int>();
        for (int mould = 1; mould <= 6; mould++)
            for (int fingers = 1; fingers <= 2; fingers++) data.Add(mould, fingers);
        return data;
    }

    [Theory]
    [MemberData(nameof(MouldsAndFingers))]
    public void The_slime_reaches_every_finger_in_every_direction_and_keeps_every_triangle_face_up(int mould, int fingers)
    {
        var faults = new List<string>();
        for (int compass = 0; compass < 8; compass++)
        {
            foreach (float pull in new[] { 1.5f, 3f })
            {
                using var slime = new SlimeReach(mould);
                var bones = new List<(int, Vector2)>();
                for (int f = 0; f < fingers; f++)
                {
                    int way = (compass + 4 * f) % 8;
                    var bone = slime.Bone(SlimeReach.BoneByDirection[way]);
                    bones.Add((SlimeReach.BoneByDirection[way], SlimeReach.Where(bone) + SlimeReach.Direction(way) * pull));
                }
                var held = slime.Pull(bones.ToArray());
                var gaps = held.Select(h => slime.DistanceFromDrawn(h.Target)).ToArray();
                float area = slime.OutlineArea() / slime.RestArea;
                int turned = slime.TurnedOver(), crossings = slime.OutlineCrossings();
                string row = $"mould {mould} compass {compass * 45,3} pull {pull}: short by {string.Join(", ", gaps.Select(g => g.ToString("0.000")))}, area x{area:0.00}, turned over {turned} of {slime.Mesh.Triangles.Length / 3}, outline crossings {crossings}";
                _output.WriteLine(row);
                if (gaps.Any(g => g > Reach) || turned > 0 || crossings > 0 || area < LeastArea || area > MostArea) faults.Add(row);
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(MouldsAndFingers))]
    public void Pulled_straight_out_to_the_edge_of_the_window_the_slime_reaches_and_stays_whole(int mould, int fingers)
    {
        var faults = new List<string>();
        for (int compass = 0; compass < 8; compass++)
        {
            using var slime = new SlimeReach(mould);
            var bones = new List<(int, Vector2)>();
            for (int f = 0; f < fingers; f++)
            {
                int way = (compass + 4 * f) % 8;
                var from = SlimeReach.Where(slime.Bone(SlimeReach.BoneByDirection[way]));
                bones.Add((SlimeReach.BoneByDirection[way], from + SlimeReach.Direction(way) * ToWindowEdge(from, SlimeReach.Direction(way))));
            }
            var held = slime.Pull(bones.ToArray());
            float gap = held.Max(h => slime.DistanceFromDrawn(h.Target));
            int turned = slime.TurnedOver(), crossings = slime.OutlineCrossings();
            string row = $"mould {mould} compass {compass * 45,3}: short by {gap:0.000}, turned over {turned}, outline crossings {crossings}";
            _output.WriteLine(row);
            if (gap > Reach || turned > 0 || crossings > 0) faults.Add(row);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>How far a finger can go from a point along a direction before it leaves the window, less a finger's width.</summary>
    private static float ToWindowEdge(Vector2 from, Vector2 direction)
    {
        const float HalfWidth = 3.5f, HalfHeight = 5.3f;
        float across = direction.X == 0f ? float.MaxValue : ((direction.X > 0f ? HalfWidth : -HalfWidth) - from.X) / direction.X;
        float up = direction.Y == 0f ? float.MaxValue : ((direction.Y > 0f ? HalfHeight : -HalfHeight) - from.Y) / direction.Y;
        return MathF.Min(across, up);
    }

    public static TheoryData<string, int> HardPullKinds()
    {
        var data = new TheoryData<string, int>();
        foreach (var kind in HardPulls.Kinds)
            for (int mould = 1; mould <= 6; mould++) data.Add(kind, mould);
        return data;
    }

    /// <summary>Frames a finger takes over its drag: a quick pull, a fifth of a second.</summary>
    private const int DragFrames = 12;

    /// <summary>
    /// Pulls that drag the slime against itself: backwards, right across the body, two parts past each
    /// other, ten fingers anywhere, a seeded sweep of any pull inside the window. In no frame of the drag
    /// does a triangle turn over or the outline cross itself. Once the fingers are still the slime is
    /// under each finger of a pull backwards, across or past; ten fingers scattered anywhere, and a few
    /// of the sweep's pulls, ask for shapes the slime cannot take without folding, so there it stops
    /// short, and how far is written out for every row.
    /// </summary>
    [Theory]
    [MemberData(nameof(HardPullKinds))]
    public void Pulls_that_drag_the_slime_against_itself_never_fold_it(string kind, int mould)
    {
        var faults = new List<string>();
        HardPulls.Pull[] pulls;
        using (var first = new SlimeReach(mould)) pulls = HardPulls.Of(kind, b => SlimeReach.Where(first.Bone(b))).ToArray();
        foreach (var pull in pulls)
        {
            using var slime = new SlimeReach(mould);
            int worstTurned = 0, worstCrossings = 0;
            void Look()
            {
                worstTurned = Math.Max(worstTurned, slime.TurnedOver());
                worstCrossings = Math.Max(worstCrossings, slime.OutlineCrossings());
            }
            var held = slime.Drag(DragFrames, Look, pull.Moves).ToList();
            if (pull.TakenOver is { } takeover)
            {
                held.RemoveAll(h => h.Bone == takeover.Bone);
                held.AddRange(slime.Drag(DragFrames, Look, takeover));
            }
            slime.Hold(6, Look);
            var gaps = held.Select(h => slime.DistanceFromDrawn(h.Target)).ToArray();
            float area = slime.OutlineArea() / slime.RestArea;
            string row = $"mould {mould} {pull.Name} [{string.Join(" ", pull.Moves.Select(m => $"{m.Bone}->{m.To.X:0.0},{m.To.Y:0.0}"))}]: short by {gaps.Max():0.000}, area x{area:0.00}, turned over {worstTurned}, outline crossings {worstCrossings}";
            _output.WriteLine(row);
            bool mustReach = kind is "backwards" or "across" or "crossing";
            if (worstTurned > 0 || worstCrossings > 0 || (mustReach && gaps.Any(g => g > Reach))) faults.Add(row);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Ten_fingers_pulling_every_part_outwards_at_once_stretch_the_slime_without_folding_it(int mould)
    {
        using var slime = new SlimeReach(mould);
        var middle = SlimeReach.Where(slime.Bone(1));
        var pulls = new List<(int, Vector2)> { (1, middle + new Vector2(0f, -0.4f)) };
        for (int bone = 2; bone <= 9; bone++)
        {
            var home = SlimeReach.Where(slime.Bone(bone));
            pulls.Add((bone, home + Vector2.Normalize(home - middle) * 1.5f));
        }
        var held = slime.Pull(pulls.ToArray());
        // The tenth finger takes the middle over and carries it on down.
        var tenth = GameHarness.WorldToScreen(held[0].Target);
        slime.Game.Finger(tenth, TouchPhase.Began, fingerId: 20);
        slime.Game.Finger(tenth - new Vector2(0f, -40f), TouchPhase.Moved, fingerId: 20);

        int turned = slime.TurnedOver();
        _output.WriteLine($"mould {mould}: ten fingers, turned over {turned} of {slime.Mesh.Triangles.Length / 3}, area x{slime.OutlineArea() / slime.RestArea:0.00}");
        Assert.Equal(0, turned);
        Assert.Equal(0, slime.OutlineCrossings());
        foreach (var (finger, target) in held.Skip(1))
            Assert.True(slime.DistanceFromDrawn(target) <= Reach, $"the slime is {slime.DistanceFromDrawn(target):0.000} short of finger {finger}");
    }
}
