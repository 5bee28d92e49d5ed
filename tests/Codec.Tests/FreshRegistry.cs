using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Loader;
using FileCodec.CodecFilter;

namespace Codec.Tests;

/// <summary>
/// A private copy of the codec library in its own load context, so that a test sees the registry as
/// a new process does: unscanned, and scanning only the codec types that implement this copy's interface.
/// </summary>
internal sealed class FreshRegistry
{
    private readonly Assembly _codec;
    private readonly AssemblyLoadContext _context;

    public FreshRegistry()
    {
        _context = new AssemblyLoadContext($"fresh-registry-{Guid.NewGuid():N}", isCollectible: true);
        _codec = _context.LoadFromAssemblyPath(typeof(ICodec).Assembly.Location);
    }

    public Type CodecType(string name) => _codec.GetType($"FileCodec.CodecFilter.{name}", throwOnError: true)!;

    /// <summary>Defines a codec type deriving from this copy's base, with a fixed id, in a new assembly.</summary>
    public Type DefineCodec(string assemblyName, string typeName, int id)
    {
        using AssemblyLoadContext.ContextualReflectionScope scope = _context.EnterContextualReflection();
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName(assemblyName), AssemblyBuilderAccess.RunAndCollect);
        var module = assembly.DefineDynamicModule(assemblyName);
        Type baseCodec = CodecType("BaseCodec");
        var type = module.DefineType(typeName, TypeAttributes.Public | TypeAttributes.Sealed, baseCodec);
        type.DefineDefaultConstructor(MethodAttributes.Public);

        const MethodAttributes getter = MethodAttributes.Public | MethodAttributes.Virtual | MethodAttributes.HideBySig | MethodAttributes.SpecialName;
        var getId = type.DefineMethod("get_Id", getter, typeof(int), Type.EmptyTypes);
        var il = getId.GetILGenerator();
        il.Emit(OpCodes.Ldc_I4, id);
        il.Emit(OpCodes.Ret);
        var getDesc = type.DefineMethod("get_Desc", getter, typeof(string), Type.EmptyTypes);
        il = getDesc.GetILGenerator();
        il.Emit(OpCodes.Ldstr, typeName);
        il.Emit(OpCodes.Ret);
        foreach (string step in new[] { "DecodeBytes", "EncodeBytes" })
        {
            var method = type.DefineMethod(step, MethodAttributes.Family | MethodAttributes.Virtual | MethodAttributes.HideBySig,
                typeof(byte[]), [typeof(byte[])]);
            il = method.GetILGenerator();
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Ret);
        }
        return type.CreateType();
    }

    public void InitCodecDic() => Invoke(CodecType("CodecFactory"), null, "InitCodecDic");

    public object NewFactory() => Activator.CreateInstance(CodecType("CodecFactory"))!;

    /// <summary>Calls a method of this copy and rethrows what it raised, unwrapped.</summary>
    public static object? Invoke(Type type, object? target, string method, params object[] arguments)
    {
        try
        {
            Type[] types = arguments.Select(a => a.GetType()).ToArray();
            return type.GetMethod(method, types)!.Invoke(target, arguments);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }

    public static object? Call(object factory, string method, params object[] arguments) =>
        Invoke(factory.GetType(), factory, method, arguments);

    public static ulong Descriptor(object factory) => (ulong)Invoke(factory.GetType(), factory, "BuildHandler")!;
}
