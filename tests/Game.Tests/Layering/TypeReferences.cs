/*
 * Turns a built assembly into a set of pairs saying which type uses which, by reading its metadata
 * without loading it for execution. AllTypeEdges answers from a cache and runs Load on a miss.
 * Load walks the type definitions and gives each one to Collect, which hands its base type,
 * members, attributes and method body tokens to a Sink. The Sink follows handles and signatures
 * down to named types and reports each through a callback that adds the edge. Decoding is run for
 * those callbacks alone, so its return values carry nothing.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Clingshot.Game.Tests.Layering;

/// <summary>
/// Which namespaces the types of an assembly use, read from its metadata: base types, interfaces, members'
/// signatures, attributes, and every type, method and field a method body names (calls, <c>new</c>, fields, casts,
/// delegates made from methods). A nested type, a lambda's closure among them, counts for its outer type's namespace.
/// </summary>
public static class TypeReferences
{
    /// <summary>Every (user, used) pair of types, each as "Namespace|Name" of its outermost type.</summary>
    public static IReadOnlySet<(string, string)> AllTypeEdges(string assemblyPath) => Read.GetOrAdd(assemblyPath, Load);

    /// <summary>
    /// Keyed by the path as given and kept for the life of the process, so an assembly rebuilt
    /// after its first read is not read again. Concurrent first calls may each run Load, but one
    /// result is kept.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, IReadOnlySet<(string, string)>> Read = new();

    /// <summary>
    /// The metadata reader looks into memory owned by the PEReader, so the names are copied out as
    /// strings before the reader is disposed.
    /// </summary>
    private static IReadOnlySet<(string, string)> Load(string assemblyPath)
    {
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        var md = pe.GetMetadataReader();
        var edges = new HashSet<(string, string)>();
        foreach (var th in md.TypeDefinitions)
        {
            var from = TopName(md, th);
            // Types outside any namespace, such as the metadata's own <Module>, are not recorded
            // as users; the callback below drops them as used types too.
            if (from.Namespace.Length == 0) continue;
            // Each type gets its own Sink because the callback captures the user's name. Pairs
            // within one namespace, even a type with itself, stay in the set for callers to
            // filter.
            var sink = new Sink(md, (ns, name) => { if (ns.Length > 0) edges.Add((from.Namespace + "|" + from.Name, ns + "|" + name)); });
            Collect(pe, md, md.GetTypeDefinition(th), sink);
        }
        return edges;
    }

    /// <summary>
    /// Nested types are not descended into here: TypeDefinitions lists them as well, so Load brings
    /// each one in separately under its outermost type's name.
    /// </summary>
    private static void Collect(PEReader pe, MetadataReader md, TypeDefinition type, Sink sink)
    {
        // The base type is nil for an interface; Entity returns at once on a nil handle.
        sink.Entity(type.BaseType);
        foreach (var i in type.GetInterfaceImplementations()) sink.Entity(md.GetInterfaceImplementation(i).Interface);
        foreach (var g in type.GetGenericParameters()) Constraints(md, g, sink);
        Attributes(md, type.GetCustomAttributes(), sink);
        foreach (var fh in type.GetFields())
        {
            var f = md.GetFieldDefinition(fh);
            // The null context is enough because generic parameters decode to a constant without
            // looking anything up.
            f.DecodeSignature(sink, null);
            Attributes(md, f.GetCustomAttributes(), sink);
        }
        foreach (var ph in type.GetProperties())
        {
            var p = md.GetPropertyDefinition(ph);
            p.DecodeSignature(sink, null);
            Attributes(md, p.GetCustomAttributes(), sink);
        }
        // An event holds its delegate type as a handle, not as a signature, so it goes straight to
        // Entity.
        foreach (var eh in type.GetEvents()) sink.Entity(md.GetEventDefinition(eh).Type);
        foreach (var mh in type.GetMethods())
        {
            var m = md.GetMethodDefinition(mh);
            m.DecodeSignature(sink, null);
            Attributes(md, m.GetCustomAttributes(), sink);
            foreach (var g in m.GetGenericParameters()) Constraints(md, g, sink);
            // An address of zero means there is no IL body, as for abstract and interface methods,
            // so there is nothing further to read.
            if (m.RelativeVirtualAddress == 0) continue;
            var body = pe.GetMethodBody(m.RelativeVirtualAddress);
            // A type may appear only as the type of a local variable, with no instruction naming
            // it. The handle is nil when the body declares no locals.
            if (!body.LocalSignature.IsNil)
                md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(sink, null);
            // Only a catch region names a type; for a finally region the handle is nil and is
            // ignored.
            foreach (var region in body.ExceptionRegions) sink.Entity(region.CatchType);
            foreach (var token in Tokens(body.GetILReader())) sink.Entity(MetadataTokens.EntityHandle(token));
        }
    }

    private static void Constraints(MetadataReader md, GenericParameterHandle g, Sink sink)
    {
        foreach (var c in md.GetGenericParameter(g).GetConstraints()) sink.Entity(md.GetGenericParameterConstraint(c).Type);
    }

    /// <summary>
    /// The constructor is enough to reach the attribute's type: Entity reports the constructor's
    /// declaring type and then its parameter types.
    /// </summary>
    private static void Attributes(MetadataReader md, CustomAttributeHandleCollection attributes, Sink sink)
    {
        foreach (var a in attributes) sink.Entity(md.GetCustomAttribute(a).Constructor);
    }

    /// <summary>
    /// Operand kind by opcode value. Two-byte opcodes have negative keys because the value is a
    /// short: ceq, 0xFE01, is stored as -511.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>The metadata tokens that the instructions of a body carry.</summary>
    private static IEnumerable<int> Tokens(BlobReader il)
    {
        var tokens = new List<int>();
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            // 0xFE announces a two-byte opcode. The unchecked cast gives the same negative short
            // as the table's key, so FE 01 finds ceq.
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
            // Each case must move past exactly its operand, or the next operand byte would be
            // taken for an opcode. Instructions without an operand need no case, and an opcode
            // missing from the table throws.
            switch (Operands[code])
            {
                // InlineSig is the operand of calli; its token leads to the StandaloneSignature
                // case in Entity.
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok
                    or OperandType.InlineSig:
                    tokens.Add(il.ReadInt32());
                    break;
                case OperandType.InlineSwitch:
                    int targets = il.ReadInt32();   // read first: "Offset +=" would take the offset before the read
                    // The operand is a count followed by that many four-byte offsets: with 3
                    // targets, 4 bytes are read and 12 skipped.
                    il.Offset += 4 * targets;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    il.Offset += 8;
                    break;
                // A string operand is a token too, but it points into the user string heap and not
                // to an entity, so it is skipped with the other four-byte operands.
                case OperandType.InlineBrTarget or OperandType.InlineI or OperandType.InlineString or OperandType.ShortInlineR:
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
        return tokens;
    }

    /// <summary>
    /// A nested type's own namespace is empty in metadata, so the climb to the outermost type is
    /// what gives it one.
    /// </summary>
    private static (string Namespace, string Name) TopName(MetadataReader md, TypeDefinitionHandle h)
    {
        var t = md.GetTypeDefinition(h);
        while (t.IsNested) t = md.GetTypeDefinition(t.GetDeclaringType());
        return (md.GetString(t.Namespace), md.GetString(t.Name));
    }

    /// <summary>
    /// For a reference, nesting shows in the resolution scope: it is the enclosing type's reference
    /// until the outermost type, whose scope is something else, such as an assembly.
    /// </summary>
    private static (string Namespace, string Name) TopName(MetadataReader md, TypeReferenceHandle h)
    {
        var t = md.GetTypeReference(h);
        while (t.ResolutionScope.Kind == HandleKind.TypeReference) t = md.GetTypeReference((TypeReferenceHandle)t.ResolutionScope);
        return (md.GetString(t.Namespace), md.GetString(t.Name));
    }

    /// <summary>Decodes signatures and resolves handles, telling every named type it meets.</summary>
    private sealed class Sink(MetadataReader md, Action<string, string> seen) : ISignatureTypeProvider<int, object?>
    {
        /// <summary>
        /// Calls itself until it reaches named types. A call to Add on a List of Foo is a member
        /// reference whose parent is a type specification; decoding that reports both List`1 and
        /// Foo. Handle kinds without a case are ignored.
        /// </summary>
        public void Entity(EntityHandle h)
        {
            if (h.IsNil) return;
            switch (h.Kind)
            {
                case HandleKind.TypeDefinition: Tell(TopName(md, (TypeDefinitionHandle)h)); break;
                case HandleKind.TypeReference: Tell(TopName(md, (TypeReferenceHandle)h)); break;
                case HandleKind.TypeSpecification: md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(this, null); break;
                case HandleKind.MethodDefinition:
                    var m = md.GetMethodDefinition((MethodDefinitionHandle)h);
                    Entity(m.GetDeclaringType());
                    // Decoding the signature makes a caller a user of the method's parameter and
                    // return types as well as of its declaring type.
                    m.DecodeSignature(this, null);
                    break;
                case HandleKind.FieldDefinition:
                    var f = md.GetFieldDefinition((FieldDefinitionHandle)h);
                    Entity(f.GetDeclaringType());
                    f.DecodeSignature(this, null);
                    break;
                case HandleKind.MemberReference:
                    var r = md.GetMemberReference((MemberReferenceHandle)h);
                    Entity(r.Parent);
                    // Methods and fields share this table but have different signature formats, so
                    // the kind has to pick the decoder.
                    if (r.GetKind() == MemberReferenceKind.Method) r.DecodeMethodSignature(this, null);
                    else r.DecodeFieldSignature(this, null);
                    break;
                case HandleKind.MethodSpecification:
                    var s = md.GetMethodSpecification((MethodSpecificationHandle)h);
                    // The generic method itself comes first, then the type arguments it is called
                    // with.
                    Entity(s.Method);
                    s.DecodeSignature(this, null);
                    break;
                case HandleKind.StandaloneSignature:
                    var sig = md.GetStandaloneSignature((StandaloneSignatureHandle)h);
                    if (sig.GetKind() == StandaloneSignatureKind.Method) sig.DecodeMethodSignature(this, null);
                    else sig.DecodeLocalSignature(this, null);
                    break;
            }
        }

        private void Tell((string Namespace, string Name) t) => seen(t.Namespace, t.Name);

        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) { Tell(TopName(md, handle)); return 0; }
        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) { Tell(TopName(md, handle)); return 0; }
        public int GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            Entity(handle);
            return 0;
        }
        /// <summary>
        /// The decoder visits the inner types before it calls the methods for arrays, pointers and
        /// generic instantiations, so the named types have already been told and these have nothing
        /// to add.
        /// </summary>
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        public int GetSZArrayType(int elementType) => 0;
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPinnedType(int elementType) => 0;
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? context, int index) => 0;
        public int GetGenericTypeParameter(object? context, int index) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
    }
}
