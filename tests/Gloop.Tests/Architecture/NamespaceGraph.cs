/*
 * Builds a graph of which namespace uses which from an assembly's metadata, and reports the loops
 * in it. Of opens the file and the constructor sends each type definition through Read, which
 * hands base types, interfaces, signatures, locals and instruction operands to Use or UseAll. Use
 * turns a metadata handle into types, TypesNamed does the same for signatures, and UseAll records
 * the edge in Uses. Cycles works on Uses alone, which holds plain strings, so it can run after the
 * file is closed.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Gloop.Tests.Architecture;

/// <summary>
/// Which of an assembly's namespaces use which, read from its metadata without loading it: every type
/// its types name in signatures, locals and method bodies. Only uses between the assembly's own types
/// count; a nested or compiler-made type belongs to the namespace of the type it sits in.
/// </summary>
public sealed class NamespaceGraph
{
    /// <summary>
    /// Tells ReadBody how long each instruction's operand is, keyed by opcode value. Two-byte
    /// opcodes have negative keys: ceq is 0xFE01, which is -511 as a short.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>
    /// This reader and the next field are usable only until Of disposes the PEReader, so they may
    /// be touched only while the constructor runs.
    /// </summary>
    private readonly MetadataReader _reader;
    private readonly PEReader _pe;
    private readonly TypesNamed _types;

    /// <summary>For each namespace, the namespaces it uses, each with one type that uses it and one type used, as an example.</summary>
    public Dictionary<string, Dictionary<string, (string From, string To)>> Uses { get; } = new();

    /// <summary>
    /// All reading happens here, before Of closes the file; a lookup put off until Cycles would hit
    /// a disposed reader.
    /// </summary>
    private NamespaceGraph(PEReader pe)
    {
        _pe = pe;
        _reader = pe.GetMetadataReader();
        _types = new TypesNamed();
        foreach (var handle in _reader.TypeDefinitions) Read(handle);
    }

    public static NamespaceGraph Of(string assemblyPath)
    {
        // The PEReader owns the stream it is given and closes it when disposed.
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        return new NamespaceGraph(pe);
    }

    /// <summary>The groups of namespaces that reach each other, each listed with the uses that close it.</summary>
    public IReadOnlyList<string> Cycles()
    {
        var found = new List<string>();
        // A group of one is no cycle, because UseAll never records a namespace as using itself.
        foreach (var group in StronglyConnected().Where(g => g.Count > 1))
        {
            // Keeps only the uses that stay inside the group. With A -> B, B -> A and B -> C, the
            // text lists the first two and leaves out C.
            var members = group.ToHashSet();
            var edges = group.SelectMany(from => Uses.GetValueOrDefault(from, new())
                    .Where(u => members.Contains(u.Key))
                    .Select(u => $"{from} -> {u.Key} ({u.Value.From} uses {u.Value.To})"));
            found.Add(string.Join("; ", edges));
        }
        return found;
    }

    private void Read(TypeDefinitionHandle handle)
    {
        var type = _reader.GetTypeDefinition(handle);
        // Uses are credited to the outermost type, since a nested type, such as the class behind a
        // lambda, has no namespace of its own in metadata.
        var user = Outermost(handle);
        // Types without a namespace, such as the module's own <Module> type, are skipped as users
        // here and as targets in UseAll.
        if (Namespace(user) is not { Length: > 0 }) return;
        // Interfaces have no base type, so the handle can be nil.
        if (!type.BaseType.IsNil) Use(user, type.BaseType);
        foreach (var i in type.GetInterfaceImplementations()) Use(user, _reader.GetInterfaceImplementation(i).Interface);
        foreach (var f in type.GetFields()) UseAll(user, _reader.GetFieldDefinition(f).DecodeSignature(_types, null));
        foreach (var m in type.GetMethods())
        {
            var method = _reader.GetMethodDefinition(m);
            var signature = method.DecodeSignature(_types, null);
            UseAll(user, signature.ReturnType);
            foreach (var p in signature.ParameterTypes) UseAll(user, p);
            // An address of zero means the method has no body here, as with abstract and extern
            // methods.
            if (method.RelativeVirtualAddress != 0) ReadBody(user, _pe.GetMethodBody(method.RelativeVirtualAddress));
        }
    }

    private void ReadBody(TypeDefinitionHandle user, MethodBodyBlock body)
    {
        // A method without locals has a nil signature, which cannot be decoded.
        if (!body.LocalSignature.IsNil)
            foreach (var local in _reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(_types, null)) UseAll(user, local);
        var il = body.GetILReader();
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            // 0xFE announces a two-byte opcode. The bytes FE 01 become 0xFE01, and the cast wraps
            // it to -511 to match the keys of Operands.
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
            // Each case must step over exactly its operand's bytes, or the next read would take
            // operand bytes for an opcode. Opcodes without an operand match no case and need no
            // step.
            switch (Operands[code])
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    // The operand is a four-byte metadata token naming a type, field or method.
                    Use(user, MetadataTokens.EntityHandle(il.ReadInt32()));
                    break;
                case OperandType.InlineSwitch:
                    int targets = il.ReadInt32();
                    // A switch holds a count followed by that many four-byte offsets, so three
                    // targets mean 12 more bytes to skip.
                    il.Offset += 4 * targets;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    il.Offset += 8;
                    break;
                case OperandType.InlineBrTarget or OperandType.InlineI or OperandType.InlineSig or OperandType.InlineString or OperandType.ShortInlineR:
                    il.Offset += 4;
                    break;
                case OperandType.InlineVar:
                    il.Offset += 2;
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    il.Offset += 1;
                    break;
            }
        }
    }

    /// <summary>
    /// Resolves a handle to the assembly's own types and passes them to UseAll. A type reference
    /// has no case and so adds nothing, in line with GetTypeFromReference.
    /// </summary>
    private void Use(TypeDefinitionHandle user, EntityHandle used)
    {
        switch (used.Kind)
        {
            case HandleKind.TypeDefinition:
                UseAll(user, ImmutableArray.Create((TypeDefinitionHandle)used));
                break;
            case HandleKind.TypeSpecification:
                // A type specification is a built-up type such as a generic instance or an array;
                // a base of List<Egg> gives Egg.
                UseAll(user, _reader.GetTypeSpecification((TypeSpecificationHandle)used).DecodeSignature(_types, null));
                break;
            case HandleKind.MethodDefinition:
                // Calling a method counts as using the type that declares it. The types in its
                // signature are credited to that declaring type when Read reaches it.
                UseAll(user, ImmutableArray.Create(_reader.GetMethodDefinition((MethodDefinitionHandle)used).GetDeclaringType()));
                break;
            case HandleKind.FieldDefinition:
                UseAll(user, ImmutableArray.Create(_reader.GetFieldDefinition((FieldDefinitionHandle)used).GetDeclaringType()));
                break;
            case HandleKind.MemberReference:
                // The parent of a member reference is often a type specification, as for a member
                // of a generic instance, so it goes round again.
                Use(user, _reader.GetMemberReference((MemberReferenceHandle)used).Parent);
                break;
            case HandleKind.MethodSpecification:
                var instantiation = _reader.GetMethodSpecification((MethodSpecificationHandle)used);
                Use(user, instantiation.Method);
                // The type arguments of a generic call count as well: Make<Egg>() uses Egg besides
                // the type that declares Make.
                foreach (var t in instantiation.DecodeSignature(_types, null)) UseAll(user, t);
                break;
        }
    }

    private void UseAll(TypeDefinitionHandle user, ImmutableArray<TypeDefinitionHandle> used)
    {
        string from = Namespace(user);
        foreach (var handle in used)
        {
            var target = Outermost(handle);
            string to = Namespace(target);
            if (to.Length == 0 || to == from) continue;
            if (!Uses.TryGetValue(from, out var targets)) Uses[from] = targets = new();
            // TryAdd keeps the first pair of type names found, so a cycle message shows one
            // example for each edge however many uses there are.
            targets.TryAdd(to, (Name(user), Name(target)));
        }
    }

    private TypeDefinitionHandle Outermost(TypeDefinitionHandle handle)
    {
        // Climbs from a nested type to the one that encloses it until there is no declaring type;
        // a top-level type comes back unchanged.
        for (var declaring = _reader.GetTypeDefinition(handle).GetDeclaringType(); !declaring.IsNil; declaring = _reader.GetTypeDefinition(handle).GetDeclaringType())
            handle = declaring;
        return handle;
    }

    private string Namespace(TypeDefinitionHandle handle) => _reader.GetString(_reader.GetTypeDefinition(handle).Namespace);

    private string Name(TypeDefinitionHandle handle) => _reader.GetString(_reader.GetTypeDefinition(handle).Name);

    /// <summary>Tarjan's strongly connected components over <see cref="Uses"/>.</summary>
    private List<List<string>> StronglyConnected()
    {
        // index holds the order in which nodes were first visited, low the smallest index known to
        // be reachable from a node through nodes still on the stack.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<List<string>>();

        void Visit(string node)
        {
            // The count is read before the node is added, so the first node gets 0.
            index[node] = low[node] = index.Count;
            stack.Push(node);
            onStack.Add(node);
            // A namespace that is used but uses none has no entry in Uses, hence the empty
            // default.
            foreach (var next in Uses.GetValueOrDefault(node, new()).Keys)
            {
                if (!index.ContainsKey(next))
                {
                    Visit(next);
                    low[node] = Math.Min(low[node], low[next]);
                }
                else if (onStack.Contains(next)) low[node] = Math.Min(low[node], index[next]);
            }
            // Only the first visited node of a group keeps low equal to index. With Hens at 0 and
            // Eggs at 1, Eggs sees Hens on the stack and drops to 0, so it returns here; Hens then
            // pops both as one group.
            if (low[node] != index[node]) return;
            var group = new List<string>();
            string member;
            do
            {
                member = stack.Pop();
                onStack.Remove(member);
                group.Add(member);
            } while (member != node);
            groups.Add(group);
        }

        // Starting from users is enough: a namespace that uses nothing can only form a group of
        // one.
        foreach (var node in Uses.Keys.ToList()) if (!index.ContainsKey(node)) Visit(node);
        return groups;
    }

    /// <summary>Reads a signature down to the assembly's own types it names.</summary>
    private sealed class TypesNamed : ISignatureTypeProvider<ImmutableArray<TypeDefinitionHandle>, object?>
    {
        private static readonly ImmutableArray<TypeDefinitionHandle> None = ImmutableArray<TypeDefinitionHandle>.Empty;

        public ImmutableArray<TypeDefinitionHandle> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => ImmutableArray.Create(handle);
        /// <summary>
        /// Types of other assemblies count for nothing, but their type arguments still do, through
        /// GetGenericInstantiation.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => None;
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, context);
        public ImmutableArray<TypeDefinitionHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;
        /// <summary>
        /// Arrays, references and pointers add no type of their own, so the element's types pass
        /// straight through.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetSZArrayType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetArrayType(ImmutableArray<TypeDefinitionHandle> elementType, ArrayShape shape) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetByReferenceType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPointerType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPinnedType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetModifiedType(ImmutableArray<TypeDefinitionHandle> modifier, ImmutableArray<TypeDefinitionHandle> unmodifiedType, bool isRequired) => unmodifiedType;
        /// <summary>
        /// Joins the generic type with its arguments: Dictionary&lt;string, Egg[]&gt; gives
        /// nothing, nothing and Egg, so the result is Egg alone.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericInstantiation(ImmutableArray<TypeDefinitionHandle> genericType, ImmutableArray<ImmutableArray<TypeDefinitionHandle>> typeArguments) =>
            genericType.AddRange(typeArguments.SelectMany(a => a));
        /// <summary>
        /// A type parameter names no concrete type; the real argument is collected where the
        /// generic is instantiated.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericMethodParameter(object? context, int index) => None;
        public ImmutableArray<TypeDefinitionHandle> GetGenericTypeParameter(object? context, int index) => None;
        public ImmutableArray<TypeDefinitionHandle> GetFunctionPointerType(MethodSignature<ImmutableArray<TypeDefinitionHandle>> signature) =>
            signature.ReturnType.AddRange(signature.ParameterTypes.SelectMany(p => p));
    }
}
