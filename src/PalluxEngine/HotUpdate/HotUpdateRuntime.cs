using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace PalluxEngine.HotUpdate;

/// <summary>
/// Loads compiled assemblies from bytes at run time and takes supplementary metadata for ahead-of-time code.
/// Process-wide, like the assemblies it loads; any thread.
/// </summary>
public static class HotUpdateRuntime
{
    private static readonly Lazy<HotUpdateLoadContext> s_context = new(() => new HotUpdateLoadContext());
    private static ImmutableHashSet<string> s_metadata = ImmutableHashSet<string>.Empty;

    /// <summary>
    /// Validates <paramref name="image"/> as an assembly image and records its metadata by assembly name.
    /// Never throws for bad input: the outcome is the status code.
    /// </summary>
    public static MetadataStatus SupplementMetadata(byte[] image, MetadataMode mode)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (mode is not (MetadataMode.Consistent or MetadataMode.SuperSet)) return MetadataStatus.InvalidMode;
        string name;
        try
        {
            using var pe = new PEReader(ImmutableArray.Create(image));
            if (!pe.HasMetadata) return MetadataStatus.BadImageFormat;
            MetadataReader md = pe.GetMetadataReader();
            if (!md.IsAssembly) return MetadataStatus.NotAnAssembly;
            name = md.GetString(md.GetAssemblyDefinition().Name);
        }
        catch (BadImageFormatException)
        {
            return MetadataStatus.BadImageFormat;
        }
        return ImmutableInterlocked.Update(ref s_metadata, static (set, n) => set.Add(n), name) ? MetadataStatus.OK : MetadataStatus.AlreadySupplied;
    }

    /// <summary>Simple names of the assemblies whose metadata was supplied, in no particular order.</summary>
    public static IReadOnlyCollection<string> SupplementedMetadata => Volatile.Read(ref s_metadata);

    /// <summary>Loads an assembly image into the hot-update context. Throws <see cref="BadImageFormatException"/> for bytes that are no assembly.</summary>
    public static Assembly LoadAssembly(byte[] image)
    {
        ArgumentNullException.ThrowIfNull(image);
        using var stream = new MemoryStream(image, writable: false);
        return s_context.Value.LoadFromStream(stream);
    }

    /// <summary>Every assembly loaded in the process, in load order, the hot-update ones included.</summary>
    public static Assembly[] LoadedAssemblies() => AppDomain.CurrentDomain.GetAssemblies();

    /// <summary>The simple name of an assembly (its name without version, culture or key).</summary>
    public static string SimpleName(Assembly assembly) => assembly.GetName().Name ?? "";

    /// <summary>Whether <paramref name="assembly"/> carries an assembly-level attribute of type <paramref name="attributeType"/>.</summary>
    public static bool HasAttribute(Assembly assembly, Type attributeType) => assembly.IsDefined(attributeType, inherit: false);

    /// <summary>The assembly's types in definition order.</summary>
    public static Type[] TypesOf(Assembly assembly) => assembly.GetTypes();

    /// <summary>A new instance made by the type's parameterless constructor; what the constructor throws propagates unwrapped.</summary>
    public static object CreateInstance(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        try
        {
            return Activator.CreateInstance(type, nonPublic: false)
                   ?? throw new MissingMethodException(type.FullName, ".ctor");
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }
}
