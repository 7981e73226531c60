/*
 * Reads a built assembly's metadata and IL with System.Reflection.Metadata, without loading it to
 * run, and maps each top-level type to the type names it mentions. Read gives every type
 * definition to a Walker, which adds names to a set shared by all definitions under the same
 * top-level type. The Walker is also the signature decoder's callback object: signatures are
 * decoded for the names its callbacks record, and the decoded results are dropped. Attribute
 * values go through AttributeTypes instead, because decoding them also requires the size of enum
 * arguments. Method bodies are stepped through with an opcode table taken from reflection.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Gunfray.Tests.Headless;

/// <summary>
/// What a built assembly's types use, as the compiler resolved it: every type named by a type's base and
/// interfaces, its members' signatures, its attributes, its generic constraints and the tokens of its
/// method bodies (locals included). Nested and compiler-made types (closures, iterators) count as the
/// top-level type that holds them.
/// </summary>
public sealed class TypeReferences
{
    /// <summary>Top-level type name to the top-level type names it uses.</summary>
    public IReadOnlyDictionary<string, IReadOnlySet<string>> Uses { get; }

    /// <summary>The names of the assemblies this one references.</summary>
    public IReadOnlyList<string> AssemblyReferences { get; }

    TypeReferences(IReadOnlyDictionary<string, IReadOnlySet<string>> uses, IReadOnlyList<string> assemblies)
    {
        Uses = uses;
        AssemblyReferences = assemblies;
    }

    /// <summary>
    /// The metadata reader depends on the open PEReader, so everything is turned into strings and
    /// lists before the method returns and disposes it.
    /// </summary>
    public static TypeReferences Read(string path)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var uses = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var handle in md.TypeDefinitions)
        {
            var owner = Names.Of(md, handle);
            // An outer type and its nested types arrive as separate definitions but resolve to one
            // owner, so the set is made once and then added to. A type that touches its own
            // members also lists itself.
            if (!uses.TryGetValue(owner, out var seen)) uses[owner] = seen = new HashSet<string>(StringComparer.Ordinal);
            new Walker(md, pe, seen).Type(handle);
        }
        // Simple names only, without version or culture. ToList runs the query now, while the
        // reader is still usable.
        var assemblies = md.AssemblyReferences.Select(a => md.GetString(md.GetAssemblyReference(a).Name)).ToList();
        // The sets are handed over as they are, behind a read-only interface. The comparer is
        // given again because ToDictionary does not take it from the source.
        return new TypeReferences(uses.ToDictionary(p => p.Key, p => (IReadOnlySet<string>)p.Value, StringComparer.Ordinal), assemblies);
    }

    /// <summary>Names of top-level types, "Namespace.Name".</summary>
    static class Names
    {
        /// <summary>
        /// A nested definition has no namespace of its own in metadata, so the climb to the
        /// outermost type has to come before the name is read: N.Outer/Inner/Deep gives "N.Outer".
        /// Generic types keep their arity mark, as in "List`1".
        /// </summary>
        public static string Of(MetadataReader md, TypeDefinitionHandle handle)
        {
            var def = md.GetTypeDefinition(handle);
            while (def.GetDeclaringType() is { IsNil: false } outer) def = md.GetTypeDefinition(outer);
            return Join(md.GetString(def.Namespace), md.GetString(def.Name));
        }

        /// <summary>
        /// References show nesting differently: the scope of a nested type is the reference to its
        /// outer type. The loop ends at a scope such as an assembly, whose name is left out, so
        /// same-named types of two assemblies share one entry.
        /// </summary>
        public static string Of(MetadataReader md, TypeReferenceHandle handle)
        {
            var r = md.GetTypeReference(handle);
            while (r.ResolutionScope.Kind == HandleKind.TypeReference) r = md.GetTypeReference((TypeReferenceHandle)r.ResolutionScope);
            return Join(md.GetString(r.Namespace), md.GetString(r.Name));
        }

        /// <summary>
        /// A type in the global namespace gets no leading dot.
        /// </summary>
        static string Join(string ns, string name) => ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>Collects the types one type definition uses.</summary>
    sealed class Walker(MetadataReader md, PEReader pe, HashSet<string> seen) : ISignatureTypeProvider<string, object?>
    {
        /// <summary>
        /// Does not go down into nested types, since Read meets them as definitions of their own.
        /// </summary>
        public void Type(TypeDefinitionHandle handle)
        {
            var def = md.GetTypeDefinition(handle);
            // Interfaces and the module's own pseudo-type have no base; Entity passes over the nil
            // handle.
            Entity(def.BaseType);
            foreach (var i in def.GetInterfaceImplementations()) Entity(md.GetInterfaceImplementation(i).Interface);
            Attributes(def.GetCustomAttributes());
            GenericParameters(def.GetGenericParameters());
            foreach (var f in def.GetFields())
            {
                var field = md.GetFieldDefinition(f);
                // The generic context can be null because the generic parameter callbacks below
                // never look at it.
                field.DecodeSignature(this, null);
                Attributes(field.GetCustomAttributes());
            }
            foreach (var p in def.GetProperties())
            {
                var property = md.GetPropertyDefinition(p);
                property.DecodeSignature(this, null);
                Attributes(property.GetCustomAttributes());
            }
            foreach (var e in def.GetEvents())
            {
                var ev = md.GetEventDefinition(e);
                // An event stores its delegate type as a handle, not as a signature blob, so it
                // goes to Entity.
                Entity(ev.Type);
                Attributes(ev.GetCustomAttributes());
            }
            foreach (var m in def.GetMethods()) Method(md.GetMethodDefinition(m));
        }

        void Method(MethodDefinition method)
        {
            method.DecodeSignature(this, null);
            Attributes(method.GetCustomAttributes());
            // Metadata may hold a parameter row for the return value too, so attributes on the
            // return are covered here.
            foreach (var p in method.GetParameters()) Attributes(md.GetParameter(p).GetCustomAttributes());
            GenericParameters(method.GetGenericParameters());
            // An address of zero means there is no IL to read, as for abstract and interface
            // methods.
            if (method.RelativeVirtualAddress == 0) return;
            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
                md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
            Instructions(body.GetILReader());
        }

        /// <summary>
        /// IL has no separators between instructions, so each operand must be stepped over by its
        /// exact length; one wrong size would make all later bytes be read as the wrong opcodes.
        /// </summary>
        void Instructions(BlobReader il)
        {
            while (il.RemainingBytes > 0)
            {
                int code = il.ReadByte();
                // 0xFE starts a two-byte opcode. The bytes FE 01 (ceq) become 0xFE01, which is how
                // the Operands table keys it.
                if (code == 0xFE) code = 0xFE00 | il.ReadByte();
                switch (Operands[code])
                {
                    // These operands are four-byte tokens that lead to types. A string literal's
                    // token is not among them: it points into the user string heap, is no entity
                    // handle, and is skipped as four plain bytes below.
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType or OperandType.InlineSig:
                        Entity(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    case OperandType.InlineSwitch:
                        // A switch holds a count and then a four-byte offset per target, so 3
                        // targets take 4 + 12 bytes. This length varies, which is why Size does
                        // not cover it.
                        int targets = il.ReadInt32();
                        il.Offset += 4 * targets;
                        break;
                    case var other:
                        il.Offset += Size(other);
                        break;
                }
            }
        }

        /// <summary>
        /// Turns any metadata handle into type names, calling itself until it reaches a definition,
        /// a reference or a signature. Kinds without a case add nothing.
        /// </summary>
        void Entity(EntityHandle handle)
        {
            if (handle.IsNil) return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    seen.Add(Names.Of(md, (TypeDefinitionHandle)handle));
                    break;
                case HandleKind.TypeReference:
                    seen.Add(Names.Of(md, (TypeReferenceHandle)handle));
                    break;
                case HandleKind.TypeSpecification:
                    // Constructed types such as List<Foo> or Foo[] exist only as a signature; the
                    // callbacks record the parts while it is decoded.
                    md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                case HandleKind.MemberReference:
                    var member = md.GetMemberReference((MemberReferenceHandle)handle);
                    // The parent is usually the declaring type, which may itself be a constructed
                    // generic. The signature is decoded as well, so calling an external method
                    // also records its parameter and return types.
                    Entity(member.Parent);
                    if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(this, null);
                    else member.DecodeFieldSignature(this, null);
                    break;
                case HandleKind.MethodDefinition:
                    // A member defined in this assembly adds only its declaring type here; its
                    // signature is read when that type is walked, and counts for that type.
                    Entity(md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.FieldDefinition:
                    Entity(md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MethodSpecification:
                    var instantiation = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // For a call like Make<Foo>() this records the type that declares Make, and
                    // the next step records Foo.
                    Entity(instantiation.Method);
                    instantiation.DecodeSignature(this, null);
                    break;
                case HandleKind.StandaloneSignature:
                    // The token of a calli instruction is a method signature; the other kind lists
                    // local variables.
                    var sig = md.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                    if (sig.GetKind() == StandaloneSignatureKind.Method) sig.DecodeMethodSignature(this, null);
                    else sig.DecodeLocalSignature(this, null);
                    break;
            }
        }

        void Attributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var a in attributes)
            {
                var attribute = md.GetCustomAttribute(a);
                // The constructor is a method definition or a member reference, so Entity reaches
                // the attribute's class through it.
                Entity(attribute.Constructor);
                // A typeof argument is kept as a type's name, not a reference: [JsonConverter(typeof(X<T>))].
                attribute.DecodeValue(new AttributeTypes(md, seen));
            }
        }

        /// <summary>
        /// Serves both types and methods. An unconstrained parameter adds nothing.
        /// </summary>
        void GenericParameters(GenericParameterHandleCollection parameters)
        {
            foreach (var p in parameters)
                foreach (var c in md.GetGenericParameter(p).GetConstraints()) Entity(md.GetGenericParameterConstraint(c).Type);
        }

        /// <summary>
        /// Recording the name is the point of this callback; the returned string only feeds the
        /// decoder's other callbacks.
        /// </summary>
        public string GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            var name = Names.Of(reader, handle);
            seen.Add(name);
            return name;
        }

        public string GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            var name = Names.Of(reader, handle);
            seen.Add(name);
            return name;
        }

        public string GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        /// <summary>
        /// Primitives in signatures, string and object included, leave no entry. Calling a method
        /// on string still records "System.String", through the member's parent.
        /// </summary>
        public string GetPrimitiveType(PrimitiveTypeCode typeCode) => "";
        /// <summary>
        /// The decoder works from the inside out, so by the time this and the wrappers below run,
        /// the element type is already recorded.
        /// </summary>
        public string GetSZArrayType(string elementType) => elementType;
        public string GetArrayType(string elementType, ArrayShape shape) => elementType;
        public string GetByReferenceType(string elementType) => elementType;
        public string GetPointerType(string elementType) => elementType;
        public string GetPinnedType(string elementType) => elementType;
        /// <summary>
        /// The type arguments were recorded when each was decoded, so dropping them here loses
        /// nothing.
        /// </summary>
        public string GetGenericInstantiation(string genericType, ImmutableArray<string> typeArguments) => genericType;
        public string GetGenericMethodParameter(object? genericContext, int index) => "";
        /// <summary>
        /// A type parameter has no name to record; its constraints are collected by
        /// GenericParameters.
        /// </summary>
        public string GetGenericTypeParameter(object? genericContext, int index) => "";
        public string GetFunctionPointerType(MethodSignature<string> signature) => "";
        public string GetModifiedType(string modifier, string unmodifiedType, bool isRequired) => unmodifiedType;
    }

    /// <summary>
    /// Reads attribute arguments: the types named in them go to the seen set; an enum argument's underlying
    /// type comes from its own assembly's metadata, or from the runtime for one defined elsewhere.
    /// </summary>
    sealed class AttributeTypes(MetadataReader md, HashSet<string> seen) : ICustomAttributeTypeProvider<AttributeTypes.Named>
    {
        /// <summary>A type as the decoder passes it back: its name for the runtime, or a definition of this assembly.</summary>
        public sealed record Named(string? QualifiedName, TypeDefinitionHandle Definition = default, PrimitiveTypeCode? Primitive = null);

        static readonly Named SystemType = new(typeof(Type).AssemblyQualifiedName);

        public Named GetPrimitiveType(PrimitiveTypeCode typeCode) => new(null, Primitive: typeCode);
        public Named GetSystemType() => SystemType;
        /// <summary>
        /// System.Type may come as the constant above or under the name of another assembly, such
        /// as "System.Type, System.Runtime". The comma in the prefix keeps out names like
        /// System.TypeCode.
        /// </summary>
        public bool IsSystemType(Named type) => type == SystemType || type.QualifiedName?.StartsWith("System.Type,", StringComparison.Ordinal) == true;
        public Named GetSZArrayType(Named elementType) => elementType;

        /// <summary>
        /// Keeps the handle so that an enum's underlying type can be read from this metadata
        /// without loading the assembly.
        /// </summary>
        public Named GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            seen.Add(Names.Of(reader, handle));
            return new(null, handle);
        }

        /// <summary>
        /// Builds two names: the top-level one for the set, and a reflection-style one that
        /// Type.GetType can resolve, such as "N.Outer+Inner, Lib".
        /// </summary>
        public Named GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            seen.Add(Names.Of(reader, handle));
            var r = reader.GetTypeReference(handle);
            var name = reader.GetString(r.Name);
            var ns = reader.GetString(r.Namespace);
            while (r.ResolutionScope.Kind == HandleKind.TypeReference)
            {
                r = reader.GetTypeReference((TypeReferenceHandle)r.ResolutionScope);
                name = reader.GetString(r.Name) + "+" + name;
                // The namespace is taken from the outermost type, as nested references carry none.
                ns = reader.GetString(r.Namespace);
            }
            var assembly = r.ResolutionScope.Kind == HandleKind.AssemblyReference
                ? reader.GetString(reader.GetAssemblyReference((AssemblyReferenceHandle)r.ResolutionScope).Name)
                : null;
            return new((ns.Length == 0 ? name : ns + "." + name) + (assembly == null ? "" : ", " + assembly));
        }

        /// <summary>
        /// Type names written as text in the attribute blob come here. The set gets the parsed
        /// parts, while the whole text is kept for a later runtime lookup.
        /// </summary>
        public Named GetTypeFromSerializedName(string name)
        {
            Collect(TypeName.Parse(name));
            return new(name);
        }

        /// <summary>
        /// Peels one layer per call: typeof(X&lt;T&gt;[]) goes to X&lt;T&gt;, then to X`1 and T.
        /// Unlike in signatures, primitives are recorded here, so typeof(int) adds "System.Int32".
        /// </summary>
        void Collect(TypeName type)
        {
            if (type.IsConstructedGenericType)
            {
                Collect(type.GetGenericTypeDefinition());
                foreach (var argument in type.GetGenericArguments()) Collect(argument);
            }
            else if (type.IsArray || type.IsPointer || type.IsByRef) Collect(type.GetElementType());
            else
            {
                while (type.IsNested) type = type.DeclaringType;
                // FullName leaves out the assembly, so the entry has the same form as those from
                // Names.Of.
                seen.Add(type.FullName);
            }
        }

        /// <summary>
        /// An attribute blob stores an enum's value without its width, so the decoder needs this
        /// answer to know how many bytes to read.
        /// </summary>
        public PrimitiveTypeCode GetUnderlyingEnumType(Named type)
        {
            if (!type.Definition.IsNil)
            {
                foreach (var f in md.GetTypeDefinition(type.Definition).GetFields())
                {
                    var field = md.GetFieldDefinition(f);
                    // Enum members are static fields; the one instance field holds the value, and
                    // its type is the underlying type.
                    if ((field.Attributes & FieldAttributes.Static) != 0) continue;
                    var signature = md.GetBlobReader(field.Signature);
                    // The header byte comes before the type code and has to be read first.
                    signature.ReadSignatureHeader();
                    return (PrimitiveTypeCode)signature.ReadSignatureTypeCode();
                }
            }
            // Fails loudly when the enum can't be found, since a guessed width could garble the
            // arguments after it.
            var runtime = Type.GetType(type.QualifiedName ?? "", throwOnError: false)
                ?? throw new InvalidOperationException($"The enum {type.QualifiedName} of an attribute argument could not be found");
            return Type.GetTypeCode(Enum.GetUnderlyingType(runtime)) switch
            {
                TypeCode.Byte => PrimitiveTypeCode.Byte,
                TypeCode.SByte => PrimitiveTypeCode.SByte,
                TypeCode.Int16 => PrimitiveTypeCode.Int16,
                TypeCode.UInt16 => PrimitiveTypeCode.UInt16,
                TypeCode.UInt32 => PrimitiveTypeCode.UInt32,
                TypeCode.Int64 => PrimitiveTypeCode.Int64,
                TypeCode.UInt64 => PrimitiveTypeCode.UInt64,
                _ => PrimitiveTypeCode.Int32,
            };
        }
    }

    /// <summary>Every IL opcode's operand kind, by its one- or two-byte value.</summary>
    static readonly Dictionary<int, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => (int)(ushort)o.Value, o => o.OperandType);

    /// <summary>
    /// Operand length in bytes, not counting the opcode. The default of 4 covers long branch
    /// targets, 32-bit integers and floats, and string tokens.
    /// </summary>
    static int Size(OperandType operand) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };
}
