/*
 * Turns a compiled assembly into a distinct list of "type A names type B" pairs, using
 * System.Reflection.Metadata so that the assembly is never loaded or run. The nested Reader walks
 * the type definitions, sets _from to the current one, and sends everything it meets in
 * declarations and method bodies through UseToken, UseType or a Use overload. Signatures are
 * decoded with the Reader itself as the provider, which flattens each type into the names it
 * contains. All paths end in the Use overload that takes names, the only place where a pair is
 * recorded.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace PalluxEngine.Tests.Layering;

/// <summary>A type of an assembly naming another type: <see cref="From"/> and <see cref="To"/> are full names.</summary>
public readonly record struct TypeUse(string FromNamespace, string From, string ToNamespace, string To);

/// <summary>
/// Reads from an assembly's metadata every type each of its types names: base type, interfaces, generic
/// constraints, attributes, field, property, event and method signatures, locals, and every type, field and
/// method token in the method bodies (with the types in the signatures of the members called). A nested type
/// (lambdas, iterators, closures) counts as its outermost declaring type.
/// </summary>
public static class TypeUses
{
    /// <summary>
    /// Operand kinds by opcode value, collected from the public static fields of OpCodes. ReadIl
    /// needs them because an IL stream doesn't say how long an instruction's operand is.
    /// </summary>
    private static readonly Dictionary<short, OperandType> s_operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>
    /// The stream must be readable from its current position and is left open for the caller. The
    /// result is a finished list, because the metadata can't be read once the PEReader is disposed.
    /// </summary>
    public static IReadOnlyList<TypeUse> Read(Stream assembly)
    {
        using var pe = new PEReader(assembly, PEStreamOptions.LeaveOpen);
        var reader = new Reader(pe);
        return reader.Read();
    }

    private readonly record struct Name(string Namespace, string Full);

    /// <summary>
    /// The array as the signature type lets one signature stand for several names or for none. No
    /// generic context is needed, so null is passed wherever a signature is decoded.
    /// </summary>
    private sealed class Reader(PEReader pe) : ISignatureTypeProvider<ImmutableArray<Name>, object?>
    {
        private readonly MetadataReader _md = pe.GetMetadataReader();
        /// <summary>
        /// TypeUse compares by value, so ten calls from one type to another leave a single entry.
        /// </summary>
        private readonly HashSet<TypeUse> _uses = [];
        /// <summary>
        /// The type that uses are charged to. It has to be set before ReadType runs, since the
        /// methods below read it instead of taking it as a parameter.
        /// </summary>
        private Name _from;

        public IReadOnlyList<TypeUse> Read()
        {
            foreach (TypeDefinitionHandle handle in _md.TypeDefinitions)
            {
                // Nested types have definitions of their own in this list, but NameOf gives their
                // outermost type, so a lambda's closure class is charged to the class that
                // contains the lambda.
                _from = NameOf(handle);
                if (_from.Namespace.Length == 0) continue; // <Module>, <PrivateImplementationDetails>
                ReadType(_md.GetTypeDefinition(handle));
            }
            return [.. _uses];
        }

        private void ReadType(TypeDefinition type)
        {
            // Interfaces have no base type, nor does System.Object, and the handle is then nil.
            if (!type.BaseType.IsNil) UseType(type.BaseType);
            foreach (InterfaceImplementationHandle i in type.GetInterfaceImplementations())
                UseType(_md.GetInterfaceImplementation(i).Interface);
            UseAttributes(type.GetCustomAttributes());
            UseConstraints(type.GetGenericParameters());
            foreach (FieldDefinitionHandle f in type.GetFields())
            {
                FieldDefinition field = _md.GetFieldDefinition(f);
                Use(field.DecodeSignature(this, null));
                UseAttributes(field.GetCustomAttributes());
            }
            foreach (PropertyDefinitionHandle p in type.GetProperties())
            {
                PropertyDefinition property = _md.GetPropertyDefinition(p);
                Use(property.DecodeSignature(this, null));
                UseAttributes(property.GetCustomAttributes());
            }
            // Metadata stores an event's type as a handle and not as a signature, unlike fields
            // and properties.
            foreach (EventDefinitionHandle e in type.GetEvents())
                UseType(_md.GetEventDefinition(e).Type);
            foreach (MethodDefinitionHandle m in type.GetMethods())
                ReadMethod(_md.GetMethodDefinition(m));
        }

        private void ReadMethod(MethodDefinition method)
        {
            Use(method.DecodeSignature(this, null));
            UseAttributes(method.GetCustomAttributes());
            UseConstraints(method.GetGenericParameters());
            foreach (ParameterHandle p in method.GetParameters())
                UseAttributes(_md.GetParameter(p).GetCustomAttributes());
            // Abstract, interface and extern methods have no IL, which shows as address 0; there
            // is no body to fetch for them.
            if (method.RelativeVirtualAddress == 0) return;
            MethodBodyBlock body = pe.GetMethodBody(method.RelativeVirtualAddress);
            // The handle is nil when the body declares no locals.
            if (!body.LocalSignature.IsNil)
                foreach (ImmutableArray<Name> local in _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null))
                    Use(local);
            // Only typed catch clauses name a type; for finally, fault and filter regions the
            // handle is nil.
            foreach (ExceptionRegion region in body.ExceptionRegions)
                if (!region.CatchType.IsNil) UseType(region.CatchType);
            ReadIl(body.GetILReader());
        }

        private void ReadIl(BlobReader il)
        {
            while (il.RemainingBytes > 0)
            {
                // Opcodes are one byte, or two when the first is 0xFE. The pair is joined into the
                // signed value that OpCode.Value uses as key: FE 01 (ceq) becomes 0xFE01, which is
                // -511 as a short. Without the cast to short the lookup would miss.
                short code = il.ReadByte();
                if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
                // The operand kind tells how far to move to reach the next opcode; a wrong
                // distance would make operand bytes be read as instructions.
                switch (s_operands[code])
                {
                    case OperandType.InlineNone:
                        break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                        il.Offset += 1;
                        break;
                    case OperandType.InlineVar:
                        il.Offset += 2;
                        break;
                    case OperandType.InlineI8 or OperandType.InlineR:
                        il.Offset += 8;
                        break;
                    case OperandType.InlineSwitch:
                        il.Offset += 4 * il.ReadInt32();
                        break;
                    // These operands are four-byte metadata tokens and are followed instead of
                    // skipped. InlineTok belongs to ldtoken, which is how typeof appears in IL,
                    // and InlineSig to calli.
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType
                        or OperandType.InlineTok or OperandType.InlineSig:
                        UseToken(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    default: // branch targets, int32, float32, string tokens
                        il.Offset += 4;
                        break;
                }
            }
        }

        /// <summary>
        /// Records what a token from a method body or an attribute stands for. Members count both
        /// their declaring type and the types in their signature, so calling a method that returns
        /// a higher type is a use of that type even if the result is dropped.
        /// </summary>
        private void UseToken(EntityHandle handle)
        {
            switch (handle.Kind)
            {
                case HandleKind.MethodDefinition:
                    MethodDefinition method = _md.GetMethodDefinition((MethodDefinitionHandle)handle);
                    UseType(method.GetDeclaringType());
                    Use(method.DecodeSignature(this, null));
                    break;
                case HandleKind.FieldDefinition:
                    FieldDefinition field = _md.GetFieldDefinition((FieldDefinitionHandle)handle);
                    UseType(field.GetDeclaringType());
                    Use(field.DecodeSignature(this, null));
                    break;
                // A member reached by reference, such as one in another assembly or on a
                // constructed generic type. Its parent can be a type or a method definition, hence
                // UseToken and not UseType. For new List<Widget>() the parent is a type
                // specification that yields both List and Widget.
                case HandleKind.MemberReference:
                    MemberReference member = _md.GetMemberReference((MemberReferenceHandle)handle);
                    UseToken(member.Parent);
                    // Fields and methods share this handle kind but have different signature
                    // formats, so the kind must be checked before decoding.
                    if (member.GetKind() == MemberReferenceKind.Field) Use(member.DecodeFieldSignature(this, null));
                    else Use(member.DecodeMethodSignature(this, null));
                    break;
                // A generic method with its type arguments filled in: the method itself is
                // followed first, then each argument, so Make<Widget>() counts Widget too.
                case HandleKind.MethodSpecification:
                    MethodSpecification spec = _md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    UseToken(spec.Method);
                    foreach (ImmutableArray<Name> argument in spec.DecodeSignature(this, null)) Use(argument);
                    break;
                case HandleKind.StandaloneSignature:
                    StandaloneSignature signature = _md.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                    // Only method signatures, as used by calli, are decoded here; locals are
                    // handled in ReadMethod.
                    if (signature.GetKind() == StandaloneSignatureKind.Method) Use(signature.DecodeMethodSignature(this, null));
                    break;
                case HandleKind.TypeDefinition or HandleKind.TypeReference or HandleKind.TypeSpecification:
                    UseType(handle);
                    break;
            }
        }

        /// <summary>
        /// Definitions are types of this assembly and references those of others; each gives one
        /// name. A specification is a signature, for example an array or a constructed generic, and
        /// may give several.
        /// </summary>
        private void UseType(EntityHandle handle)
        {
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition: Use([NameOf((TypeDefinitionHandle)handle)]); break;
                case HandleKind.TypeReference: Use([NameOf((TypeReferenceHandle)handle)]); break;
                case HandleKind.TypeSpecification:
                    Use(_md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null));
                    break;
            }
        }

        private void UseAttributes(CustomAttributeHandleCollection attributes)
        {
            // An attribute is stored as a call to its constructor, so following that token finds
            // the attribute's type and its parameter types.
            foreach (CustomAttributeHandle a in attributes) UseToken(_md.GetCustomAttribute(a).Constructor);
        }

        /// <summary>
        /// Serves types and methods alike. Constraints hang on the generic parameter and appear in
        /// no signature, so a type named only in a where clause is found only here.
        /// </summary>
        private void UseConstraints(GenericParameterHandleCollection parameters)
        {
            foreach (GenericParameterHandle p in parameters)
                foreach (GenericParameterConstraintHandle c in _md.GetGenericParameter(p).GetConstraints())
                    UseType(_md.GetGenericParameterConstraint(c).Type);
        }

        private void Use(MethodSignature<ImmutableArray<Name>> signature)
        {
            Use(signature.ReturnType);
            foreach (ImmutableArray<Name> p in signature.ParameterTypes) Use(p);
        }

        private void Use(ImmutableArray<Name> names)
        {
            // A type naming itself is no use. As nested types carry the outer name, traffic
            // between a class and its closures or iterators drops out here as well.
            foreach (Name to in names)
                if (to.Full != _from.Full) _uses.Add(new TypeUse(_from.Namespace, _from.Full, to.Namespace, to.Full));
        }

        /// <summary>
        /// Climbs to the outermost type before reading the namespace, because metadata leaves a
        /// nested type's namespace empty. A closure class inside Planted.Low.Tool thus comes out as
        /// Planted.Low.Tool.
        /// </summary>
        private Name NameOf(TypeDefinitionHandle handle)
        {
            TypeDefinition type = _md.GetTypeDefinition(handle);
            TypeDefinitionHandle outer = type.GetDeclaringType();
            if (!outer.IsNil) return NameOf(outer);
            string ns = _md.GetString(type.Namespace);
            return new Name(ns, ns.Length == 0 ? _md.GetString(type.Name) : ns + "." + _md.GetString(type.Name));
        }

        private Name NameOf(TypeReferenceHandle handle)
        {
            TypeReference type = _md.GetTypeReference(handle);
            // A nested type's reference has the enclosing type's reference as its scope, so this
            // climbs like the overload for definitions; for other types the scope is not a type
            // reference.
            if (type.ResolutionScope.Kind == HandleKind.TypeReference) return NameOf((TypeReferenceHandle)type.ResolutionScope);
            string ns = _md.GetString(type.Namespace);
            return new Name(ns, ns + "." + _md.GetString(type.Name));
        }

        public ImmutableArray<Name> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [NameOf(handle)];
        public ImmutableArray<Name> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => [NameOf(handle)];
        public ImmutableArray<Name> GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, context);
        /// <summary>
        /// Built-in types such as int, string and object have codes of their own in signatures and
        /// contribute no names.
        /// </summary>
        public ImmutableArray<Name> GetPrimitiveType(PrimitiveTypeCode typeCode) => [];
        /// <summary>
        /// Arrays, references, pointers and pinned locals count as their element type: Widget[]
        /// gives Widget.
        /// </summary>
        public ImmutableArray<Name> GetSZArrayType(ImmutableArray<Name> elementType) => elementType;
        public ImmutableArray<Name> GetArrayType(ImmutableArray<Name> elementType, ArrayShape shape) => elementType;
        public ImmutableArray<Name> GetByReferenceType(ImmutableArray<Name> elementType) => elementType;
        public ImmutableArray<Name> GetPointerType(ImmutableArray<Name> elementType) => elementType;
        public ImmutableArray<Name> GetPinnedType(ImmutableArray<Name> elementType) => elementType;
        /// <summary>
        /// The generic type and its arguments are put in one flat list, at any depth:
        /// Dictionary&lt;string, List&lt;Widget&gt;&gt; gives Dictionary, List and Widget, as
        /// string gives nothing.
        /// </summary>
        public ImmutableArray<Name> GetGenericInstantiation(ImmutableArray<Name> genericType, ImmutableArray<ImmutableArray<Name>> typeArguments) =>
            [.. genericType, .. typeArguments.SelectMany(a => a)];
        /// <summary>
        /// A type parameter names no concrete type; its constraints are collected by
        /// UseConstraints.
        /// </summary>
        public ImmutableArray<Name> GetGenericMethodParameter(object? context, int index) => [];
        public ImmutableArray<Name> GetGenericTypeParameter(object? context, int index) => [];
        /// <summary>
        /// Only the type itself counts; the modifier, such as IsVolatile on a volatile field, is
        /// dropped.
        /// </summary>
        public ImmutableArray<Name> GetModifiedType(ImmutableArray<Name> modifier, ImmutableArray<Name> unmodifiedType, bool isRequired) => unmodifiedType;
        /// <summary>
        /// Function pointers count the types they return and take, like an ordinary method
        /// signature.
        /// </summary>
        public ImmutableArray<Name> GetFunctionPointerType(MethodSignature<ImmutableArray<Name>> signature) =>
            [.. signature.ReturnType, .. signature.ParameterTypes.SelectMany(p => p)];
    }
}
