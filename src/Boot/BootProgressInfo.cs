namespace Halden.Boot;

/// <summary>Where the boot stands: the phase, and the files and bytes staged or loaded of the phase's total.</summary>
public readonly record struct BootProgressInfo(string Phase, int FilesDone, int FilesTotal, long BytesDone, long BytesTotal);
