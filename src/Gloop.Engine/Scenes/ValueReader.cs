/*
 * Converts one JSON value to a requested .NET type. Read picks the conversion by type and calls
 * itself for list items, while sprites and sounds are fetched from the art catalog and clip
 * library. SceneBuilder asks NeedsTree first and resolves those types by path itself, so they
 * should not reach Read. Faults are thrown as ordinary exceptions without a location, which
 * SceneBuilder adds.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Gloop.Engine.Audio;
using Gloop.Engine.Core;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Rendering;

namespace Gloop.Engine.Scenes;

/// <summary>Reads plain values from scene-file JSON into the types of the fields they fill.</summary>
internal sealed class ValueReader
{
    private readonly ArtCatalog _art;
    private readonly IClipLibrary _clips;

    public ValueReader(ArtCatalog art, IClipLibrary clips)
    {
        _art = art;
        _clips = clips;
    }

    /// <summary>Values that name other objects, so can only be read once the whole tree exists.</summary>
    public static bool NeedsTree(Type t) =>
        t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t)
        || (t.IsArray && NeedsTree(t.GetElementType()!))
        || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && NeedsTree(t.GetGenericArguments()[0]));

    /// <summary>
    /// The fills matter only when the type is Sprite. A JSON value of the wrong kind makes the
    /// getters throw InvalidOperationException, and a number that does not fit, such as 1.5 for an
    /// int, FormatException.
    /// </summary>
    public object? Read(JsonElement value, Type type, JsonElement fills)
    {
        if (type == typeof(float)) return value.GetSingle();
        if (type == typeof(int)) return value.GetInt32();
        if (type == typeof(bool)) return value.GetBoolean();
        if (type == typeof(string)) return value.ValueKind == JsonValueKind.Null ? null : value.GetString();
        // A third number is accepted and dropped: [1, 2, 3] gives (1, 2).
        if (type == typeof(Vector2)) { var v = ReadVector3(value); return new Vector2(v.X, v.Y); }
        if (type == typeof(Vector3)) return ReadVector3(value);
        if (type == typeof(Color4)) return ReadColour(value);
        if (type.IsEnum) return ReadEnum(value, type);
        if (type == typeof(Sprite)) return ReadSprite(value, fills);
        if (type == typeof(AudioClip)) return ReadClip(value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            // Items get no outer fills, so a sprite in a list needs the object form to carry its
            // own.
            foreach (var item in value.EnumerateArray()) list.Add(Read(item, element, default));
            return list;
        }
        throw new FormatException($"values of type {type.Name} cannot be set from a scene file");
    }

    /// <summary>
    /// The default stands in for z when only two numbers are given: [3, 4] gives (3, 4, 0). Scale
    /// passes 1 instead.
    /// </summary>
    public static Vector3 ReadVector3(JsonElement value, float missing = 0f)
    {
        if (value.ValueKind != JsonValueKind.Array) throw new FormatException("expected [x, y] or [x, y, z]");
        var n = value.GetArrayLength();
        if (n is < 2 or > 3) throw new FormatException("expected [x, y] or [x, y, z]");
        return new Vector3(value[0].GetSingle(), value[1].GetSingle(), n == 3 ? value[2].GetSingle() : missing);
    }

    private static Color4 ReadColour(JsonElement value)
    {
        var text = value.GetString() ?? "";
        return Color4.TryParse(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour like #RRGGBB or #RRGGBBAA");
    }

    private static object ReadEnum(JsonElement value, Type type)
    {
        // Hyphens are dropped and case is ignored, so "top-left" would match a member named
        // TopLeft.
        var text = (value.GetString() ?? "").Replace("-", "");
        return Enum.TryParse(type, text, ignoreCase: true, out var result) ? result! : throw new FormatException($"'{value.GetString()}' is not one of {string.Join(", ", Enum.GetNames(type))}");
    }

    /// <summary>
    /// Takes either a plain art path or an object with "art" and optional "fills".
    /// </summary>
    private Sprite ReadSprite(JsonElement value, JsonElement fills)
    {
        string path;
        if (value.ValueKind == JsonValueKind.Object)
        {
            // A missing "art" throws KeyNotFoundException, which BuildComponent reports against
            // the field.
            path = value.GetProperty("art").GetString() ?? "";
            // Inner fills replace the component's fills as a whole; the two are not merged.
            if (value.TryGetProperty("fills", out var inner)) fills = inner;
        }
        else path = value.GetString() ?? "";
        // Stays null unless fills is a JSON object, so an absent one means a drawing without
        // fills.
        Dictionary<string, string>? map = null;
        if (fills.ValueKind == JsonValueKind.Object)
        {
            map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var f in fills.EnumerateObject()) map[f.Name] = f.Value.GetString() ?? "";
        }
        return _art.Get(path, map);
    }

    private AudioClip ReadClip(JsonElement value)
    {
        var name = value.GetString() ?? "";
        // Checked first so that an unknown sound is reported by name.
        return _clips.Exists(name) ? _clips.Get(name) : throw new KeyNotFoundException($"no sound named '{name}'");
    }
}
