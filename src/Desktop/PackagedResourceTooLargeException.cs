namespace Halden.Desktop;

/// <summary>A packaged resource larger than <see cref="PackagedResourceFolder.MaxResourceBytes"/>.</summary>
public sealed class PackagedResourceTooLargeException(string name, long limit)
    : IOException($"packaged resource {name} is larger than {limit} bytes");
