namespace Halden.Release;

/// <summary>One stored file of a release: its plain name, its name in the staging folder and the MD5 of its stored bytes.</summary>
public sealed record ReleaseFile(ReleaseFileKind Kind, string PlainName, string StoredName, string Md5);
