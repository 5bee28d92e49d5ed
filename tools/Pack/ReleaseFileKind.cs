/*
 * Sorts stored files into config.json's lists; the names also reach release.json in camel case.
 */
namespace Halden.Tools.Pack;

public enum ReleaseFileKind
{
    Config,
    Signature,
    Metadata,
    Assembly,
}
