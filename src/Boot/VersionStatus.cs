namespace Halden.Boot;

/// <summary>Outcome of a version comparison, on which the boot driver picks its road.</summary>
public enum VersionStatus
{
    NONE = 0,
    UPDATE_APK = 1,
    UNZIP_PACK = 2,
    UPDATE_AOT_ASSET = 3,
    UPDATE_HOT_ASSET = 4,
}
