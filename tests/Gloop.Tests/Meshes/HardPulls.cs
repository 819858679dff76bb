using System.Numerics;

namespace Gloop.Tests.Meshes;

/// <summary>
/// Pulls that drag the slime against itself, for the table: one finger backwards or right across the
/// body, two fingers dragging their parts past each other, ten fingers anywhere in the window, and a
/// seeded sweep of any pull that stays in the window. Targets are world points; bones are numbered as
/// in the scene (1 the middle, the eight round it by <see cref="SlimeReach.BoneByDirection"/>).
/// </summary>
public static class HardPulls
{
    public const float HalfWidth = 3.4f, HalfHeight = 5.2f;

    public static readonly string[] Kinds = { "backwards", "across", "crossing", "ten", "sweep" };

    public sealed record Pull(string Name, (int Bone, Vector2 To)[] Moves, (int Bone, Vector2 To)? TakenOver = null);

    public static IEnumerable<Pull> Of(string kind, Func<int, Vector2> home) => kind switch
    {
        "backwards" => Backwards(home),
        "across" => Across(home),
        "crossing" => Crossing(home),
        "ten" => Ten(),
        "sweep" => Sweep(),
        _ => throw new ArgumentException(kind),
    };

    private static Vector2 Outward(Func<int, Vector2> home, int way)
    {
        var d = home(SlimeReach.BoneByDirection[way]) - home(1);
        return d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : SlimeReach.Direction(way);
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    private static Vector2 InWindow(Vector2 p) => Vector2.Clamp(p, new Vector2(-HalfWidth, -HalfHeight), new Vector2(HalfWidth, HalfHeight));

    /// <summary>Each part pulled 2 units back past square to its outward way, to either side, and straight in.</summary>
    private static IEnumerable<Pull> Backwards(Func<int, Vector2> home)
    {
        for (int way = 0; way < 8; way++)
            foreach (float turn in new[] { 100f, 135f, 180f, -135f, -100f })
            {
                int bone = SlimeReach.BoneByDirection[way];
                yield return new Pull($"bone {bone} back {turn}", new[] { (bone, InWindow(home(bone) + Rotate(Outward(home, way), turn) * 2f)) });
            }
    }

    /// <summary>Each part dragged over the middle to beyond the far side's edge.</summary>
    private static IEnumerable<Pull> Across(Func<int, Vector2> home)
    {
        for (int way = 0; way < 8; way++)
        {
            int bone = SlimeReach.BoneByDirection[way], far = SlimeReach.BoneByDirection[(way + 4) % 8];
            yield return new Pull($"bone {bone} across to {far}", new[] { (bone, InWindow(home(far) + Outward(home, (way + 4) % 8) * 0.8f)) });
        }
    }

    /// <summary>Opposite parts swapped, and neighbours swapped, each finger passing the other a little to one side.</summary>
    private static IEnumerable<Pull> Crossing(Func<int, Vector2> home)
    {
        foreach (var (wayA, wayB) in new[] { (0, 4), (2, 6), (1, 5), (3, 7), (0, 1), (2, 3), (4, 5), (6, 7), (1, 2) })
        {
            int a = SlimeReach.BoneByDirection[wayA], b = SlimeReach.BoneByDirection[wayB];
            var across = home(b) - home(a);
            var side = Vector2.Normalize(new Vector2(-across.Y, across.X)) * 0.35f;
            yield return new Pull($"bones {a} and {b} swap", new[]
            {
                (a, InWindow(home(b) + side + Outward(home, wayB) * 0.6f)),
                (b, InWindow(home(a) - side + Outward(home, wayA) * 0.6f)),
            });
        }
    }

    private static Vector2 Anywhere(Random random) =>
        new((float)(random.NextDouble() * 2 - 1) * HalfWidth, (float)(random.NextDouble() * 2 - 1) * HalfHeight);

    /// <summary>Every bone held and carried somewhere in the window, a tenth finger then taking one over and carrying it on.</summary>
    private static IEnumerable<Pull> Ten()
    {
        for (int seed = 1; seed <= 4; seed++)
        {
            var random = new Random(seed);
            var moves = Enumerable.Range(1, 9).Select(b => (b, Anywhere(random))).ToArray();
            int taken = 1 + random.Next(9);
            yield return new Pull($"ten fingers, seed {seed}", moves, (taken, Anywhere(random)));
        }
    }

    /// <summary>One or two fingers on any bones, to anywhere in the window.</summary>
    private static IEnumerable<Pull> Sweep()
    {
        var random = new Random(16);
        for (int i = 0; i < 24; i++)
        {
            int fingers = 1 + random.Next(2), first = 1 + random.Next(9), second = 1 + (first + random.Next(8)) % 9;
            var moves = new List<(int, Vector2)> { (first, Anywhere(random)) };
            if (fingers == 2) moves.Add((second, Anywhere(random)));
            yield return new Pull($"sweep {i}", moves.ToArray());
        }
    }
}
