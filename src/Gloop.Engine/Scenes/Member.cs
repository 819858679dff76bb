/*
 * Gives scene loading one handle for a public field or property, so the builder need not care
 * which of the two it fills. Find turns a JSON key into such a handle or null, and Get and Set
 * pass through to the reflected member. RequiredReferences works from the type instead of the
 * JSON, so the builder can compare what must be bound with what the file did bind.
 */
using System.Reflection;
using Gloop.Engine.Audio;
using Gloop.Engine.Core;
using Gloop.Engine.Rendering;

namespace Gloop.Engine.Scenes;

/// <summary>A field or settable property that a scene file may fill.</summary>
internal sealed class Member
{
    /// <summary>
    /// Each constructor sets one of these two and leaves the other null; Get and Set rely on that.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private Member(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        Optional = field.IsDefined(typeof(SceneOptionalAttribute));
    }

    /// <summary>
    /// A property counts as optional whatever its attributes, so a null reference is accepted for
    /// it.
    /// </summary>
    private Member(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        Optional = true;
    }

    public string Name { get; }
    public Type Type { get; }
    public bool Optional { get; }

    public object? Get(object owner) => _field != null ? _field.GetValue(owner) : _property!.GetValue(owner);

    /// <summary>
    /// An exception thrown inside a property setter arrives wrapped in TargetInvocationException,
    /// which SceneBuilder unwraps to report the setter's own message.
    /// </summary>
    public void Set(object owner, object? value)
    {
        if (_field != null) _field.SetValue(owner, value);
        else _property!.SetValue(owner, value);
    }

    /// <summary>A public instance field of exactly that name, else a public property matched without case.</summary>
    public static Member? Find(Type type, string name)
    {
        var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        // A read-only or run-time field is passed over, and the search goes on to properties.
        if (field != null && !field.IsInitOnly && !field.IsDefined(typeof(RuntimeStateAttribute))) return new Member(field);
        var property = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
        if (property == null || property.IsDefined(typeof(RuntimeStateAttribute))) return null;
        if (property.CanWrite && property.SetMethod!.IsPublic) return new Member(property);
        // A binding list needs no public setter, because the builder fetches the existing list
        // through Get and adds to it.
        return property.PropertyType == typeof(List<UI.MethodBinding>) ? new Member(property) : null;
    }

    /// <summary>The reference fields a scene file must set on a game behaviour.</summary>
    public static IEnumerable<Member> RequiredReferences(Type type)
    {
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.IsInitOnly || field.IsDefined(typeof(SceneOptionalAttribute)) || field.IsDefined(typeof(RuntimeStateAttribute))) continue;
            if (IsReference(field.FieldType)) yield return new Member(field);
        }
    }

    /// <summary>
    /// Looks through arrays and lists: List&lt;Sprite[]&gt; leads to Sprite[], then to Sprite, and
    /// so counts. Sprites and clips count here though ValueReader.NeedsTree leaves them out: they
    /// must be bound but can be read at once.
    /// </summary>
    private static bool IsReference(Type t) =>
        t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || t == typeof(Sprite) || t == typeof(AudioClip)
        || (t.IsArray && IsReference(t.GetElementType()!))
        || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsReference(t.GetGenericArguments()[0]));
}
