/*
 * Pulls the slime's bones far from home and compares the bent mesh with a copy taken at rest. The
 * rest vertices are copied before a bone moves, then a case's pulls are applied together and the
 * vertices are read again. Area gives the sign that betrays a flipped triangle, and Nearest finds
 * the rest vertex that stands for the rim beyond a bone.
 */
using System.Numerics;
using Gloop.Engine.Meshes;
using Gloop.Tests.Harness;
using Gloop.Tests.Playing;

namespace Gloop.Tests.Meshes;

/// <summary>The playing screen's slime under hard pulls: it may stretch as far as a finger goes, but never turn over on itself.</summary>
public class StretchTests
{
    private static GameHarness OpenSlime() => PlayingScreen.Open(shape: 1, bowl: 1);

    public static TheoryData<string, (int Bone, float X, float Y)[]> Pulls() => new()
    {
        { "one side far out", new[] { (5, 6f, 0f) } },
        { "two sides apart", new[] { (5, 5f, 0.8f), (9, -5f, -0.4f) } },
        { "a corner up and out", new[] { (4, 3.5f, 3.5f) } },
        { "top and bottom apart", new[] { (3, 0f, 4f), (7, 0f, -4f) } },
    };

    [Theory]
    [MemberData(nameof(Pulls))]
    public void No_triangle_turns_over_and_the_rim_travels_with_the_bone_that_pulls_it(string name, (int Bone, float X, float Y)[] pulls)
    {
        using var game = OpenSlime();
        var mesh = game.Get<SpriteMesh>("Slime");
        var rest = mesh.Vertices.ToArray();
        var triangles = mesh.Triangles.ToArray();
        var moved = new List<(Vector2 Home, Vector2 Pull)>();
        foreach (var (bone, x, y) in pulls)
        {
            var b = game.Find($"Slime/Bone ({bone})");
            var home = new Vector2(b.Position.X, b.Position.Y);
            b.Position = new Vector3(home + new Vector2(x, y), 0f);
            moved.Add((home, new Vector2(x, y)));
        }
        var bent = mesh.Vertices;
        for (int t = 0; t < triangles.Length; t += 3)
        {
            float before = Area(rest[triangles[t]], rest[triangles[t + 1]], rest[triangles[t + 2]]);
            float after = Area(bent[triangles[t]], bent[triangles[t + 1]], bent[triangles[t + 2]]);
            // A triangle squashed to zero area fails as well, because its sign becomes 0 unless it
            // was already flat at rest.
            Assert.True(MathF.Sign(before) == MathF.Sign(after), $"{name}: triangle {t / 3} turned over");
        }
        // The band beyond a pulled bone (the drawing's rim and outline) goes all the way with it.
        foreach (var (home, pull) in moved)
        {
            // A point 0.3 further out on the line from (0, 0.5) through the bone: a home of (2,
            // 0.5) gives (2.3, 0.5).
            var beyond = home + Vector2.Normalize(home - new Vector2(0f, 0.5f)) * 0.3f;
            int v = Nearest(rest, beyond);
            // The share of the pull that the vertex followed: a move of (5.7, 0) for a pull of (6,
            // 0) is 34.2 / 36 = 0.95 and passes.
            Assert.True(Vector2.Dot(bent[v] - rest[v], pull) / pull.LengthSquared() > 0.9f, $"{name}: the rim beyond the bone at {home} moved {bent[v] - rest[v]} for a pull of {pull}");
        }
    }

    /// <summary>
    /// Twice the signed area: (0,0), (1,0), (0,1) gives 1, and swapping the last two corners gives
    /// -1.
    /// </summary>
    private static float Area(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static int Nearest(Vector2[] points, Vector2 to)
    {
        // Ties keep the lower index.
        int best = 0;
        for (int i = 1; i < points.Length; i++)
            if (Vector2.DistanceSquared(points[i], to) < Vector2.DistanceSquared(points[best], to)) best = i;
        return best;
    }
}
