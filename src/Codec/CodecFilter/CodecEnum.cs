namespace FileCodec.CodecFilter;

public enum CodecEnum
{
    CodecGzip = 1,
    CodecXor = 2,
    CodecAes = 3,
    /// <summary>Reserved; no codec carries this id.</summary>
    CodecShifting = 4,
}
