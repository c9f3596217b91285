/*
 * Lists which of an assembly's own types use which others, by walking its metadata tables and the
 * IL of its method bodies. ReadAll takes one type definition at a time: ReadType and ReadMethod
 * hand each signature and token they meet to the shared Collector, which keeps the handles of own
 * types in Used. ReadAll then lifts user and used alike to their outermost type and stores the two
 * names as a pair. Used must be emptied before each type, and the file must stay open until the
 * pairs are built. Operands supplies the operand sizes that let ReadMethod step from one
 * instruction to the next.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Arcade.Engine.Tests.Architecture;

/// <summary>Which of an assembly's own types each of its types uses, read from the built file's metadata: base types,
/// interfaces, constraints, attributes, field, method and local types, and every type, field or method a method body
/// names. A compiler-made type (a closure, a routine's state machine) counts as part of the type it was written in.</summary>
public sealed class TypeUses
{
    /// <summary>
    /// Tables, names and signatures come from the metadata reader. Method bodies lie outside the
    /// tables, so the PE reader is kept as well, to fetch them by address.
    /// </summary>
    private readonly MetadataReader _md;
    private readonly PEReader _pe;
    private readonly Collector _collector;

    private TypeUses(PEReader pe)
    {
        _pe = pe;
        _md = pe.GetMetadataReader();
        _collector = new Collector(_md);
    }

    /// <summary>Every (user, used) pair of distinct own top-level types, by full name.</summary>
    public static IReadOnlyList<(string User, string Used)> Read(string assemblyFile)
    {
        using var stream = File.OpenRead(assemblyFile);
        using var pe = new PEReader(stream);
        // The result is a finished list of strings, so nothing in it still reads from the file
        // when the two readers are disposed on return.
        return new TypeUses(pe).ReadAll();
    }

    private List<(string, string)> ReadAll()
    {
        var pairs = new HashSet<(string, string)>();
        // TypeDefinitions holds nested types too, closures and state machines among them, so their
        // uses are gathered here without descending from the outer type.
        foreach (var handle in _md.TypeDefinitions)
        {
            // Collector is shared by the whole walk. Without this, the uses of earlier types would
            // be credited to this one.
            _collector.Used.Clear();
            ReadType(handle);
            string user = Name(Outermost(handle));
            foreach (var used in _collector.Used)
            {
                string usedName = Name(Outermost(used));
                // Compared after both sides are lifted to their outermost type, so a closure
                // touching the class it was written in yields no pair.
                if (usedName != user) pairs.Add((user, usedName));
            }
        }
        return [.. pairs];
    }

    private void ReadType(TypeDefinitionHandle handle)
    {
        var type = _md.GetTypeDefinition(handle);
        // An interface has no base type. Its handle is nil, which Entity ignores.
        _collector.Entity(type.BaseType);
        foreach (var i in type.GetInterfaceImplementations()) _collector.Entity(_md.GetInterfaceImplementation(i).Interface);
        Constraints(type.GetGenericParameters());
        Attributes(type.GetCustomAttributes());
        foreach (var f in type.GetFields())
        {
            var field = _md.GetFieldDefinition(f);
            // The decoded result is dropped here and in the calls like it: what counts is that
            // decoding makes the collector note the types it meets. The generic context can be
            // null because type parameters are never resolved.
            field.DecodeSignature(_collector, null);
            Attributes(field.GetCustomAttributes());
        }
        foreach (var p in type.GetProperties())
        {
            var property = _md.GetPropertyDefinition(p);
            property.DecodeSignature(_collector, null);
            Attributes(property.GetCustomAttributes());
        }
        foreach (var e in type.GetEvents()) _collector.Entity(_md.GetEventDefinition(e).Type);
        foreach (var m in type.GetMethods()) ReadMethod(_md.GetMethodDefinition(m));
    }

    private void ReadMethod(MethodDefinition method)
    {
        method.DecodeSignature(_collector, null);
        Constraints(method.GetGenericParameters());
        Attributes(method.GetCustomAttributes());
        foreach (var p in method.GetParameters()) Attributes(_md.GetParameter(p).GetCustomAttributes());
        // Abstract and interface methods without a body have address zero. Their signature,
        // constraints and attributes have been read by this point.
        if (method.RelativeVirtualAddress == 0) return;
        var body = _pe.GetMethodBody(method.RelativeVirtualAddress);
        // The local signature handle is nil when a body declares no locals.
        if (!body.LocalSignature.IsNil) _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(_collector, null);
        // Only catch clauses name a type. A finally region gives a nil handle, which Entity skips.
        foreach (var region in body.ExceptionRegions) _collector.Entity(region.CatchType);
        var il = body.GetILReader();
        // IL carries no instruction lengths, so each pass must consume exactly one opcode and its
        // operand. One wrong size and operand bytes would be read as opcodes from there on.
        while (il.RemainingBytes > 0)
        {
            int code = il.ReadByte();
            // Two-byte opcodes start with 0xFE. The bytes FE 01 become 0xFE01, the form in which
            // Operands keys them.
            if (code == 0xFE) code = 0xFE00 | il.ReadByte();
            switch (Operands.Of(code))
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    // These four operand kinds are 4-byte metadata tokens that can lead to a type.
                    // Reading the token also moves past it.
                    _collector.Entity(MetadataTokens.EntityHandle(il.ReadInt32()));
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a count and then one 4-byte offset per target: with 3
                    // targets, 4 bytes are read here and 12 more are skipped.
                    int targets = il.ReadInt32();
                    il.Offset += 4 * targets;
                    break;
                case var operand:
                    il.Offset += Operands.Size(operand);
                    break;
            }
        }
    }

    private void Constraints(GenericParameterHandleCollection parameters)
    {
        foreach (var g in parameters)
        {
            foreach (var c in _md.GetGenericParameter(g).GetConstraints()) _collector.Entity(_md.GetGenericParameterConstraint(c).Type);
        }
    }

    private void Attributes(CustomAttributeHandleCollection attributes)
    {
        // An attribute is recorded through its constructor, whose declaring type is the attribute
        // class.
        foreach (var a in attributes) _collector.Entity(_md.GetCustomAttribute(a).Constructor);
    }

    /// <summary>
    /// Climbs the declaring types until one has none. A closure inside a nested class therefore
    /// ends at the top-level class around both.
    /// </summary>
    private TypeDefinitionHandle Outermost(TypeDefinitionHandle handle)
    {
        while (true)
        {
            var outer = _md.GetTypeDefinition(handle).GetDeclaringType();
            if (outer.IsNil) return handle;
            handle = outer;
        }
    }

    /// <summary>
    /// Meant for outermost types, since metadata leaves the namespace of a nested type empty.
    /// Generic types keep the arity suffix that metadata puts in their name.
    /// </summary>
    private string Name(TypeDefinitionHandle handle)
    {
        var type = _md.GetTypeDefinition(handle);
        string ns = _md.GetString(type.Namespace);
        string name = _md.GetString(type.Name);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>Gathers the own types that signatures and tokens name; types of other assemblies are left out.</summary>
    private sealed class Collector(MetadataReader md) : ISignatureTypeProvider<bool, object?>
    {
        /// <summary>
        /// Filled both by Entity and by the signature decoder's callback, and emptied by ReadAll
        /// between types. It holds handles as found, so nested types are still themselves here.
        /// </summary>
        public readonly HashSet<TypeDefinitionHandle> Used = [];

        /// <summary>
        /// Reduces a token to the own types behind it, recursing where it points to another token.
        /// Kinds without a case, such as a reference to another assembly's type, add nothing.
        /// </summary>
        public void Entity(EntityHandle handle)
        {
            if (handle.IsNil) return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    Used.Add((TypeDefinitionHandle)handle);
                    break;
                case HandleKind.TypeSpecification:
                    md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                case HandleKind.FieldDefinition:
                    Used.Add(md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MethodDefinition:
                    // Calling a method counts as using the type that declares it. The callee's
                    // parameter and return types are not followed from here.
                    Used.Add(md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MemberReference:
                    // A member of a generic instance (List<Sprite>.Add) or of another assembly's type.
                    Entity(md.GetMemberReference((MemberReferenceHandle)handle).Parent);
                    break;
                case HandleKind.MethodSpecification:
                    // A generic method instance (Array.Empty<Sprite>): the method, then its type arguments.
                    var instance = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    Entity(instance.Method);
                    instance.DecodeSignature(this, null);
                    break;
            }
        }

        /// <summary>
        /// The one callback that records anything. The decoder calls it for each own type in a
        /// signature, however deep: for List&lt;Sprite&gt;[] it is reached for Sprite, while List
        /// goes to GetTypeFromReference.
        /// </summary>
        public bool GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            Used.Add(handle);
            return true;
        }

        public bool GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
            => reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        /// <summary>
        /// The bool results of these callbacks are never read. They exist because the decoder needs
        /// some value for each part of a signature, and it has already visited the element types
        /// and type arguments by the time it asks for the whole.
        /// </summary>
        public bool GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => false;
        public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => false;
        public bool GetSZArrayType(bool elementType) => false;
        public bool GetArrayType(bool elementType, ArrayShape shape) => false;
        public bool GetByReferenceType(bool elementType) => false;
        public bool GetPointerType(bool elementType) => false;
        public bool GetPinnedType(bool elementType) => false;
        public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => false;
        public bool GetGenericMethodParameter(object? genericContext, int index) => false;
        public bool GetGenericTypeParameter(object? genericContext, int index) => false;
        public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => false;
        public bool GetFunctionPointerType(MethodSignature<bool> signature) => false;
    }

    /// <summary>The operand kind of every IL opcode, taken from the runtime's own opcode list.</summary>
    private static class Operands
    {
        private static readonly Dictionary<int, OperandType> ByCode = Build();

        /// <summary>
        /// An unknown code throws rather than being skipped, because without its operand size the
        /// rest of the body could not be read.
        /// </summary>
        public static OperandType Of(int code) => ByCode.TryGetValue(code, out var t)
            ? t
            : throw new InvalidDataException($"Unknown IL opcode 0x{code:X}.");

        /// <summary>
        /// Operand length in bytes. The default of 4 covers tokens, strings, long branches, 32-bit
        /// integers and single floats. InlineSwitch varies in length, so ReadMethod handles it
        /// before asking here.
        /// </summary>
        public static int Size(OperandType operand) => operand switch
        {
            OperandType.InlineNone => 0,
            OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
            OperandType.InlineVar => 2,
            OperandType.InlineI8 or OperandType.InlineR => 8,
            _ => 4,
        };

        private static Dictionary<int, OperandType> Build()
        {
            var map = new Dictionary<int, OperandType>();
            foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                // Value is a signed short, so two-byte opcodes are negative. The cast to ushort
                // turns them into 0xFE01 and the like, matching the codes ReadMethod builds;
                // without it those look-ups would miss.
                if (f.GetValue(null) is OpCode op) map[(ushort)op.Value] = op.OperandType;
            }
            return map;
        }
    }
}
