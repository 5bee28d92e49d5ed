namespace FileCodec.CodecFilter;

/// <summary>Tags a type with a codec id for code outside the chain; the registry does not read it.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface | AttributeTargets.Enum | AttributeTargets.Delegate)]
public sealed class ACodecAttribute : Attribute
{
    public int Id;

    public string? Desc;

    public int Id2Index => Id;
}
