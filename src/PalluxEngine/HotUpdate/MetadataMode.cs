namespace PalluxEngine.HotUpdate;

/// <summary>How a supplementary metadata image relates to the ahead-of-time code it supplements.</summary>
public enum MetadataMode
{
    /// <summary>The image matches the compiled assembly exactly.</summary>
    Consistent = 0,

    /// <summary>The image may hold more than the compiled assembly (the boot's mode).</summary>
    SuperSet = 1,
}
