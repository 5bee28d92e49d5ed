namespace Halden.Release;

/// <summary>A fault the download server plays on the requests it applies to, switchable while it runs.</summary>
public enum CdnFault
{
    None,

    /// <summary>The connection is dropped before any answer, as if nothing listened.</summary>
    Refuse,

    /// <summary>HTTP status 500, empty body.</summary>
    Status500,

    /// <summary>The web configuration answers with code "500"; files are served as usual.</summary>
    Code500,

    /// <summary>The answer waits <see cref="CdnHost.StallTime"/> before it is given.</summary>
    Stall,

    /// <summary>A complete answer holding only the first half of the body.</summary>
    Truncate,

    /// <summary>The middle byte of the body is flipped.</summary>
    FlipByte,
}
