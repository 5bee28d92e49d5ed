namespace PalluxEngine.HotUpdate;

/// <summary>Status code of a metadata supplement; 0 is success.</summary>
public enum MetadataStatus
{
    OK = 0,

    /// <summary>The bytes are not a readable PE image with metadata.</summary>
    BadImageFormat = 1,

    /// <summary>The image has metadata but no assembly manifest (a module).</summary>
    NotAnAssembly = 2,

    /// <summary>Metadata for an assembly of that name was supplied before; the first one stays.</summary>
    AlreadySupplied = 3,

    /// <summary>The mode is not one the runtime knows.</summary>
    InvalidMode = 4,
}
