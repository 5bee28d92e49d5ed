/*
 * Emits a loadable assembly image as bytes, without a compiler or a file on disk. The With methods
 * only record what is wanted and return the same instance for chaining; Build then turns the
 * records into metadata and IL through a new PersistedAssemblyBuilder and serializes that as a
 * library. DefineType emits one type per record: a constructor whose behaviour depends on the
 * shape, and a body for each method of the contract.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Halden.Tests.Support;

/// <summary>
/// Compiles a small real assembly image in memory: assembly attributes and public types that implement
/// one interface, each interface method calling a static recorder with "Type.Method".
/// </summary>
public sealed class FixtureAssembly(string name)
{
    private readonly List<(ConstructorInfo Ctor, object[] Args)> _attributes = [];
    private readonly List<(string Name, Type? Contract, FixtureShape Shape)> _types = [];
    private byte[]? _payload;

    public string Name { get; } = name;

    public FixtureAssembly WithAttribute(ConstructorInfo ctor, params object[] args)
    {
        _attributes.Add((ctor, args));
        return this;
    }

    public FixtureAssembly WithType(string typeName, Type? contract, FixtureShape shape = FixtureShape.Concrete)
    {
        _types.Add((typeName, contract, shape));
        return this;
    }

    /// <summary>Adds <paramref name="size"/> bytes of seeded random (incompressible) data as a static field, for images of a given size.</summary>
    public FixtureAssembly WithPayload(int size, int seed)
    {
        // The same size and seed give the same bytes, and a second call replaces the earlier
        // payload.
        _payload = new byte[size];
        new Random(seed).NextBytes(_payload);
        return this;
    }

    /// <summary>The image; interface methods call <paramref name="recorder"/> (a static method taking one string) when given.</summary>
    public byte[] Build(MethodInfo? recorder = null)
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName(Name), typeof(object).Assembly);
        foreach ((ConstructorInfo ctor, object[] args) in _attributes)
            assembly.SetCustomAttribute(new CustomAttributeBuilder(ctor, args));
        ModuleBuilder module = assembly.DefineDynamicModule(Name);
        foreach ((string typeName, Type? contract, FixtureShape shape) in _types)
            DefineType(module, typeName, contract, shape, recorder);
        if (_payload is not null)
        {
            module.DefineInitializedData("Payload", _payload, FieldAttributes.Public | FieldAttributes.Static);
            // Module-level fields have no type whose CreateType would complete them; this call
            // does so and must come before the metadata is generated.
            module.CreateGlobalFunctions();
        }
        // All types must have been created by now, because the metadata and the IL stream are
        // produced here in one go.
        MetadataBuilder metadata = assembly.GenerateMetadata(out BlobBuilder il, out BlobBuilder fieldData);
        var pe = new ManagedPEBuilder(PEHeaderBuilder.CreateLibraryHeader(), new MetadataRootBuilder(metadata), il, fieldData);
        var blob = new BlobBuilder();
        pe.Serialize(blob);
        return blob.ToArray();
    }

    private static void DefineType(ModuleBuilder module, string typeName, Type? contract, FixtureShape shape, MethodInfo? recorder)
    {
        TypeAttributes attributes = TypeAttributes.Public | TypeAttributes.Class;
        // An abstract type still gets the public constructor and the method bodies below; only the
        // flag stops it from being instantiated.
        if (shape == FixtureShape.Abstract) attributes |= TypeAttributes.Abstract;
        TypeBuilder type = module.DefineType(typeName, attributes, typeof(object), contract is null ? [] : [contract]);
        ConstructorBuilder ctor = type.DefineConstructor(MethodAttributes.Public, CallingConventions.Standard, Type.EmptyTypes);
        ILGenerator body = ctor.GetILGenerator();
        body.Emit(OpCodes.Ldarg_0);
        body.Emit(OpCodes.Call, typeof(object).GetConstructor(Type.EmptyTypes)!);
        // The base constructor call is already emitted for every shape. A throw ends the body by
        // itself, so only the other branch needs a return.
        if (shape == FixtureShape.ThrowingConstructor)
        {
            body.Emit(OpCodes.Ldstr, typeName + " refuses to be made");
            body.Emit(OpCodes.Newobj, typeof(InvalidOperationException).GetConstructor([typeof(string)])!);
            body.Emit(OpCodes.Throw);
        }
        else
        {
            body.Emit(OpCodes.Ret);
        }
        // On an interface, GetMethods lists its own methods and not those of interfaces it
        // extends. A null contract gives a type with only a constructor.
        foreach (MethodInfo slot in contract?.GetMethods() ?? [])
        {
            MethodBuilder method = type.DefineMethod(slot.Name,
                MethodAttributes.Public | MethodAttributes.Virtual | MethodAttributes.Final | MethodAttributes.HideBySig | MethodAttributes.NewSlot,
                slot.ReturnType, [.. slot.GetParameters().Select(p => p.ParameterType)]);
            ILGenerator code = method.GetILGenerator();
            if (recorder is not null)
            {
                // For a type "Plug" and a method "Start" the recorder receives "Plug.Start". It
                // has to return void, or its result would stay on the stack.
                code.Emit(OpCodes.Ldstr, typeName + "." + slot.Name);
                code.Emit(OpCodes.Call, recorder);
            }
            if (slot.ReturnType != typeof(void))
            {
                // Locals are zero-initialized by default, so loading this untouched one returns
                // the default of the type: 0 for an int, null for a reference.
                code.DeclareLocal(slot.ReturnType);
                code.Emit(OpCodes.Ldloc_0);
            }
            code.Emit(OpCodes.Ret);
            // Binds the body to the exact interface method, and has to happen before CreateType
            // seals the type.
            type.DefineMethodOverride(method, slot);
        }
        type.CreateType();
    }
}
