using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Gloop.Finishing.AddIns;

namespace Gloop.Shelf;

/// <summary>
/// The shelf's files as JSON: the index, which lists every kept slime, and each slime's own record
/// beside its thumbnail, from which a lost index is rebuilt. Both are checked as they are read, since
/// an id becomes a file name and a number picks a child of a scene.
/// </summary>
internal static class ShelfJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        // Add-ins by name, so the file reads plainly and a reordered list of kinds cannot change a kept slime.
        Converters = { new JsonStringEnumConverter<AddInKind>(allowIntegerValues: false) },
    };

    private sealed record Index(IReadOnlyList<KeptSlime>? Slimes);

    public static string Write(KeptSlime slime) => JsonSerializer.Serialize(slime, Options) + "\n";

    public static string WriteIndex(IEnumerable<KeptSlime> slimes) => JsonSerializer.Serialize(new Index(slimes.ToList()), Options) + "\n";

    /// <exception cref="FormatException">The bytes are not one kept slime.</exception>
    public static KeptSlime Read(ReadOnlySpan<byte> bytes) => Checked(Parse<KeptSlime>(bytes));

    /// <exception cref="FormatException">The bytes are not a shelf index.</exception>
    public static IReadOnlyList<KeptSlime> ReadIndex(ReadOnlySpan<byte> bytes)
    {
        var slimes = Parse<Index>(bytes).Slimes ?? throw new FormatException("it lists no \"slimes\"");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var slime in slimes)
        {
            Checked(slime);
            if (!seen.Add(slime.Id)) throw new FormatException($"slime {slime.Id} is listed twice");
        }
        return slimes;
    }

    private static T Parse<T>(ReadOnlySpan<byte> bytes) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(bytes, Options) ?? throw new FormatException("it is null");
        }
        catch (JsonException fault)
        {
            throw new FormatException($"not valid JSON: {fault.Message}", fault);
        }
    }

    private static KeptSlime Checked(KeptSlime? slime)
    {
        if (slime == null) throw new FormatException("an entry is null");
        if (!KeptSlime.IsValidId(slime.Id)) throw new FormatException($"'{slime.Id}' is not a slime id");
        if (slime.Bowl < 1 || slime.Bowl > Run.PlayState.SlimeCount) throw new FormatException($"slime {slime.Id} has bowl {slime.Bowl}");
        if (slime.Colour is < 0 or > 5) throw new FormatException($"slime {slime.Id} has colour {slime.Colour}");
        if (slime.Mould < 1) throw new FormatException($"slime {slime.Id} has mould {slime.Mould}");
        if (slime.AddIns == null || slime.AddIns.Any(a => !float.IsFinite(a.X) || !float.IsFinite(a.Y)))
            throw new FormatException($"slime {slime.Id} has a broken add-in list");
        if (slime.AddIns.Count > SlimeAddIns.MaxPlaced)
            throw new FormatException($"slime {slime.Id} has {slime.AddIns.Count} add-ins, more than the {SlimeAddIns.MaxPlaced} a slime holds");
        return slime;
    }
}
