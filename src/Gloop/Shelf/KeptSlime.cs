using Gloop.Finishing.AddIns;
using Gloop.Run;

namespace Gloop.Shelf;

/// <summary>
/// A finished slime as the shelf keeps it: enough to make it again on the playing screen, add-ins and
/// all. The id travels with the slime, so playing it again updates this entry instead of adding one.
/// </summary>
/// <param name="Bowl">The bowl chosen, 1 to 4; it decides the slime's colour and pattern.</param>
/// <param name="Colour">The bottle poured into the bowl, 1 to 5, or 0 when none was seen.</param>
/// <param name="Mould">The mould the slime was poured into, from 1.</param>
/// <param name="Made">When the slime first reached the playing screen.</param>
/// <param name="AddIns">What was stuck on the slime, each where it sat on the slime at rest.</param>
public sealed record KeptSlime(string Id, int Bowl, int Colour, int Mould, IReadOnlyList<PlacedAddIn> AddIns, DateTimeOffset Made) : IShelfEntry
{
    /// <summary>A new slime's id: random, and safe as a file name on every desktop.</summary>
    public static string NewId() => Guid.NewGuid().ToString("N");

    /// <summary>Ids become file names, so only the shape <see cref="NewId"/> makes is ever accepted from disk.</summary>
    public static bool IsValidId(string? id) =>
        id is { Length: 32 } && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}

