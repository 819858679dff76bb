/*
 * Builds a tree of scene objects and components from parsed JSON, either for a whole scene or for
 * a copy of one object that came from such a file. BuildObject recurses through the children and
 * calls BuildComponent for each component, which sets plain values at once through reflection and
 * queues references and control bindings as steps in a BuildContext. Once the tree stands, the
 * entry point gives the context its path lookup and runs the queued steps, so the lookup must be
 * set before ResolveAll. Faults found by the builder's checks become a SceneLoadException carrying
 * the file and object path.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Gloop.Engine.Audio;
using Gloop.Engine.Core;
using Gloop.Engine.UI;

namespace Gloop.Engine.Scenes;

/// <summary>
/// Turns scene-file JSON into objects. Values are set while the tree is made; references to other
/// objects and control bindings wait until the whole tree exists, then are resolved by path.
/// </summary>
internal sealed class SceneBuilder
{
    /// <summary>
    /// Keys are matched case-sensitively, and any other key fails the load. A new key needs an
    /// entry here as well as code in BuildObject that reads it.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new() { "name", "active", "position", "rotation", "scale", "components", "children" };

    private readonly ValueReader _values;
    private readonly ComponentTypes _types;

    public SceneBuilder(ArtCatalog art, IClipLibrary clips, ComponentTypes types)
    {
        _values = new ValueReader(art, clips);
        _types = types;
    }

    public IReadOnlyList<SceneObject> BuildScene(string file, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new SceneLoadException(file, "", "expected an object with an \"objects\" array");
        // A fresh context for each build keeps queued steps and lookup out of the builder's
        // fields, so builds do not mix.
        var context = new BuildContext(file);
        var tops = new List<SceneObject>();
        foreach (var element in objects.EnumerateArray()) tops.Add(BuildObject(context, element, ""));
        // The lookup searches only the objects just built, so a scene file cannot refer to objects
        // already living in the running scene.
        context.Lookup = path => FindPath(tops, path);
        context.ResolveAll();
        return tops;
    }

    /// <summary>
    /// Rebuilds the object from its JSON, not from its live state; SceneLibrary.Copy then carries
    /// over transform and active state. The copy is returned without a parent.
    /// </summary>
    public SceneObject BuildCopy(ObjectDefinition definition, SceneObject original)
    {
        var context = new BuildContext(definition.File);
        // BuildObject appends the object's own name, so only the parent's part is passed:
        // "Board/Slot" gives "Board", and a top-level "Board" gives an empty string. The copy thus
        // gets the same definition path as the original.
        var parentPath = definition.Path.Contains('/') ? definition.Path[..definition.Path.LastIndexOf('/')] : "";
        var copy = BuildObject(context, definition.Element, parentPath);
        context.Lookup = path =>
        {
            // References into the copied subtree point at the copy; the rest at the live scene.
            if (path == definition.Path) return copy;
            // For a definition path "Board/Slot", "Board/Slot/Icon" is looked up as "Icon" below
            // the copy. The added slash keeps a sibling such as "Board/Slot2" from matching.
            if (path.StartsWith(definition.Path + "/", StringComparison.Ordinal)) return copy.FindPath(path[(definition.Path.Length + 1)..]);
            var runtime = original.Runtime;
            // The current scene is searched before the persistent objects. An original with no
            // runtime yields null, which ResolveOne and ReadBindings report as a path that leads
            // nowhere.
            return runtime == null ? null : FindPath(runtime.SceneRoot.Children, path) ?? FindPath(runtime.PersistentRoot.Children, path);
        };
        context.ResolveAll();
        return copy;
    }

    /// <summary>
    /// Matches the first segment against the top objects and leaves the rest to
    /// SceneObject.FindPath: "Board/Slot/Icon" finds "Board", then asks it for "Slot/Icon". The
    /// first live top of that name decides, even if the rest is not found below it.
    /// </summary>
    private static SceneObject? FindPath(IReadOnlyList<SceneObject> tops, string path)
    {
        int slash = path.IndexOf('/');
        var head = slash < 0 ? path : path[..slash];
        foreach (var top in tops)
            if (top.Name == head && !top.IsDestroyed)
                return slash < 0 ? top : top.FindPath(path[(slash + 1)..]);
        return null;
    }

    private SceneObject BuildObject(BuildContext context, JsonElement element, string parentPath)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw context.Fail(parentPath, "expected an object");
        if (!element.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameElement.GetString()))
            throw context.Fail(parentPath, "an object has no name");
        var name = nameElement.GetString()!;
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        // The definition keeps the JSON element so the object can be copied later. The element
        // reads from its JsonDocument, which therefore must stay undisposed as long as copies may
        // be made.
        var obj = new SceneObject(name) { Definition = new ObjectDefinition(context.File, path, element) };

        foreach (var property in element.EnumerateObject())
        {
            if (!ObjectKeys.Contains(property.Name)) throw context.Fail(path, $"unknown key '{property.Name}'");
            try
            {
                // "name", "components" and "children" pass the key check but have no case here;
                // they are handled outside this loop.
                switch (property.Name)
                {
                    case "active": obj.SetActive(property.Value.GetBoolean()); break;
                    case "position": obj.LocalPosition = ValueReader.ReadVector3(property.Value); break;
                    case "rotation": obj.LocalRotation = property.Value.GetSingle(); break;
                    case "scale":
                        // A single number scales all axes alike: 2 becomes (2, 2, 2).
                        obj.LocalScale = property.Value.ValueKind == JsonValueKind.Number ? new Vector3(property.Value.GetSingle()) : ValueReader.ReadVector3(property.Value, 1f);
                        break;
                }
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException)
            {
                // A value of the wrong JSON kind, such as a string for "active", is rethrown with
                // the object's path and key.
                throw context.Fail(path, $"'{property.Name}': {e.Message}");
            }
        }

        if (element.TryGetProperty("components", out var components))
            foreach (var c in components.EnumerateArray()) obj.AddComponent(BuildComponent(context, c, path));

        // Each child is built with its whole subtree before it is attached, and its path extends
        // this object's path.
        if (element.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray()) BuildObject(context, child, path).SetParent(obj);

        return obj;
    }

    /// <summary>
    /// The caller attaches the returned component, so plain values are set before it belongs to an
    /// object, while queued references arrive afterwards.
    /// </summary>
    private Component BuildComponent(BuildContext context, JsonElement element, string path)
    {
        if (!element.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            throw context.Fail(path, "a component has no type");
        var typeName = typeElement.GetString()!;
        var type = _types.Find(typeName) ?? throw context.Fail(path, $"unknown component '{typeName}'");
        var component = (Component)Activator.CreateInstance(type)!;
        var bound = new HashSet<string>(StringComparer.Ordinal);

        foreach (var property in element.EnumerateObject())
        {
            // "type" has been read above, and "fills" is no member of its own: it is read together
            // with "sprite" below.
            if (property.Name is "type" or "fills") continue;
            var member = Member.Find(type, property.Name) ?? throw context.Fail(path, $"unknown field '{property.Name}' on {typeName}");
            // The member's own name is recorded, not the JSON key, because the check for unbound
            // references compares member names.
            bound.Add(member.Name);
            var where = $"{typeName}.{member.Name}";
            if (member.Type == typeof(List<MethodBinding>))
            {
                var value = property.Value;
                // Bindings are added to the list the component already holds, so the member must
                // not be null when this step runs.
                context.Deferred.Add(() => ReadBindings(context, path, where, value, (List<MethodBinding>)member.Get(component)!));
                continue;
            }
            if (ValueReader.NeedsTree(member.Type))
            {
                var value = property.Value;
                context.Deferred.Add(() => member.Set(component, ReadReference(context, path, where, member, value)));
                continue;
            }
            try
            {
                var fills = property.Name == "sprite" && element.TryGetProperty("fills", out var f) ? f : default;
                member.Set(component, _values.Read(property.Value, member.Type, fills));
            }
            catch (TargetInvocationException e) when (e.InnerException is ArgumentException or InvalidOperationException)
            {
                // A property that checks its value says why in its own words.
                throw context.Fail(path, $"{where}: {e.InnerException.Message}");
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or FileNotFoundException or KeyNotFoundException or ArgumentException)
            {
                throw context.Fail(path, $"{where}: {e.Message}");
            }
        }

        // This only checks that the key is present. A null value passes here and is judged later
        // by ReadReference.
        if (!ComponentTypes.IsEngineType(type))
            foreach (var member in Member.RequiredReferences(type))
                if (!bound.Contains(member.Name))
                    throw context.Fail(path, $"field '{member.Name}' of {typeName} is not bound");
        return component;
    }

    private object? ReadReference(BuildContext context, string path, string where, Member member, JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            // Null is accepted only for the whole value of an optional member; a null inside an
            // array fails in ResolveOne, which wants a string.
            if (member.Optional) return null;
            throw context.Fail(path, $"{where} is null but must be bound");
        }
        if (value.ValueKind == JsonValueKind.Array)
        {
            var elementType = member.Type.IsArray ? member.Type.GetElementType()! : member.Type.GetGenericArguments()[0];
            // The list is created with the exact element type so reflection can assign it to the
            // member. For an array member, two paths fill a list of two, which is then copied to
            // an array of length two.
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
            foreach (var item in value.EnumerateArray()) list.Add(ResolveOne(context, path, where, elementType, item));
            if (!member.Type.IsArray) return list;
            var array = Array.CreateInstance(elementType, list.Count);
            list.CopyTo(array, 0);
            return array;
        }
        return ResolveOne(context, path, where, member.Type, value);
    }

    /// <summary>
    /// Returns the object itself or its first component that fits the type, subclasses included; it
    /// throws rather than returning null.
    /// </summary>
    private static object ResolveOne(BuildContext context, string path, string where, Type type, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String) throw context.Fail(path, $"{where}: expected an object path");
        var target = value.GetString()!;
        var found = context.Lookup!(target) ?? throw context.Fail(path, $"{where}: '{target}' leads nowhere");
        if (type == typeof(SceneObject)) return found;
        foreach (var c in found.Components)
            if (type.IsInstanceOfType(c)) return c;
        throw context.Fail(path, $"{where}: '{target}' has no {type.Name}");
    }

    /// <summary>Control bindings: [{ "target": path, "method": name, "arg": value }], each to a public method of a behaviour on the target.</summary>
    private void ReadBindings(BuildContext context, string path, string where, JsonElement value, List<MethodBinding> into)
    {
        if (value.ValueKind != JsonValueKind.Array) throw context.Fail(path, $"{where}: expected an array of bindings");
        foreach (var entry in value.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("target", out var t) || !entry.TryGetProperty("method", out var m)
                || t.ValueKind != JsonValueKind.String || m.ValueKind != JsonValueKind.String)
                throw context.Fail(path, $"{where}: a binding needs \"target\" and \"method\"");
            var targetPath = t.GetString()!;
            var methodName = m.GetString()!;
            var target = context.Lookup!(targetPath) ?? throw context.Fail(path, $"{where}: '{targetPath}' leads nowhere");
            // The presence of "arg" selects the one-parameter method, even when its value is null;
            // without it, a method with no parameters is sought.
            bool hasArg = entry.TryGetProperty("arg", out var arg);
            MethodBinding? binding = null;
            foreach (var c in target.Components)
            {
                if (c is not Behaviour behaviour) continue;
                // Components are tried in order, and the first behaviour with a fitting method
                // takes the binding.
                var method = FindMethod(c.GetType(), methodName, hasArg);
                if (method == null) continue;
                object? argument = null;
                if (hasArg)
                {
                    var parameterType = method.GetParameters()[0].ParameterType;
                    try
                    {
                        // The parameter type decides how "arg" is read: as an object path or as a
                        // plain value. Paths can be resolved here because this method itself runs
                        // as a queued step.
                        argument = ValueReader.NeedsTree(parameterType) ? ResolveOne(context, path, where, parameterType, arg) : _values.Read(arg, parameterType, default);
                    }
                    catch (Exception e) when (e is InvalidOperationException or FormatException)
                    {
                        throw context.Fail(path, $"{where}: argument of {methodName}: {e.Message}");
                    }
                }
                binding = new MethodBinding(behaviour, method, argument);
                break;
            }
            into.Add(binding ?? throw context.Fail(path, $"{where}: method '{methodName}' does not exist on any behaviour of '{targetPath}'"));
        }
    }

    /// <summary>
    /// Compares the exact name and the parameter count only; parameter types play no part.
    /// Inherited public methods are found too.
    /// </summary>
    private static MethodInfo? FindMethod(Type type, string name, bool withArgument)
    {
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            if (method.Name == name && method.GetParameters().Length == (withArgument ? 1 : 0)) return method;
        return null;
    }

    internal sealed class BuildContext
    {
        public BuildContext(string file) => File = file;

        public string File { get; }
        /// <summary>
        /// Null until the tree is complete, so only queued steps may call it.
        /// </summary>
        public Func<string, SceneObject?>? Lookup { get; set; }
        public List<Action> Deferred { get; } = new();

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write it after "?? throw".
        /// </summary>
        public SceneLoadException Fail(string path, string fault) => new(File, path, fault);

        public void ResolveAll()
        {
            // Steps run in the order they were queued, a parent's before its children's, and the
            // first failure ends the build. A step must not queue another, as changing the list
            // would break this loop.
            foreach (var step in Deferred) step();
        }
    }
}
