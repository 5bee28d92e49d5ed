/*
 * Tells a release's stored files apart, so config.json can list assemblies and metadata
 * separately.
 */
namespace Halden.Release;

public enum ReleaseFileKind
{
    Config,
    Signature,
    Metadata,
    Assembly,
}
