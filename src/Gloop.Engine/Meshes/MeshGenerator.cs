using System.Numerics;

namespace Gloop.Engine.Meshes;

/// <summary>
/// Lays a regular grid over a sprite's rectangle and keeps the cells that touch its area, each whole,
/// so every point of the area is covered and no vertex lies outside the rectangle.
/// </summary>
public static class MeshGenerator
{
    /// <summary>Keeps the vertex count within 16-bit indices, which every graphics device draws.</summary>
    public const int MaxGridDensity = 64;

    /// <param name="size">The sprite's size in local units.</param>
    /// <param name="gridDensity">Cells along the longer side; the shorter side gets as many as keep the cells square.</param>
    public static MeshGeometry Generate(Vector2 size, int gridDensity, IMeshArea area)
    {
        if (gridDensity is < 1 or > MaxGridDensity) throw new ArgumentOutOfRangeException(nameof(gridDensity), $"the grid density must be 1 to {MaxGridDensity}");
        if (!(size.X > 0f && size.Y > 0f)) throw new ArgumentOutOfRangeException(nameof(size), "a mesh needs a sprite with a size");
        float longer = MathF.Max(size.X, size.Y);
        int columns = Math.Max(1, (int)MathF.Round(gridDensity * size.X / longer));
        int rows = Math.Max(1, (int)MathF.Round(gridDensity * size.Y / longer));

        var used = new bool[(columns + 1) * (rows + 1)];
        var keptCells = new List<(int Column, int Row)>();
        for (int row = 0; row < rows; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                var topLeft = Corner(column, row, columns, rows, size);
                var bottomRight = Corner(column + 1, row + 1, columns, rows, size);
                if (!area.Touches(new Vector2(topLeft.X, bottomRight.Y), new Vector2(bottomRight.X, topLeft.Y))) continue;
                keptCells.Add((column, row));
                used[row * (columns + 1) + column] = used[row * (columns + 1) + column + 1] = true;
                used[(row + 1) * (columns + 1) + column] = used[(row + 1) * (columns + 1) + column + 1] = true;
            }
        }

        var index = new int[used.Length];
        var positions = new List<Vector2>();
        var texCoords = new List<Vector2>();
        for (int row = 0; row <= rows; row++)
        {
            for (int column = 0; column <= columns; column++)
            {
                int grid = row * (columns + 1) + column;
                if (!used[grid]) continue;
                index[grid] = positions.Count;
                positions.Add(Corner(column, row, columns, rows, size));
                texCoords.Add(new Vector2(column / (float)columns, row / (float)rows));
            }
        }

        var triangles = new int[keptCells.Count * 6];
        int t = 0;
        foreach (var (column, row) in keptCells)
        {
            int a = index[row * (columns + 1) + column], b = index[row * (columns + 1) + column + 1];
            int c = index[(row + 1) * (columns + 1) + column], d = index[(row + 1) * (columns + 1) + column + 1];
            // Alternating diagonals bend the same way in every direction; one diagonal everywhere would lean.
            if ((column + row) % 2 == 0) Put(triangles, ref t, a, b, d, a, d, c);
            else Put(triangles, ref t, a, b, c, b, d, c);
        }
        return new MeshGeometry(size, positions.ToArray(), texCoords.ToArray(), triangles);
    }

    /// <summary>A grid corner; row 0 is the top edge. Written as fractions so the outer corners land exactly on the edges.</summary>
    private static Vector2 Corner(int column, int row, int columns, int rows, Vector2 size) =>
        new((column / (float)columns - 0.5f) * size.X, (0.5f - row / (float)rows) * size.Y);

    private static void Put(int[] into, ref int at, int a, int b, int c, int d, int e, int f)
    {
        into[at++] = a; into[at++] = b; into[at++] = c;
        into[at++] = d; into[at++] = e; into[at++] = f;
    }
}
