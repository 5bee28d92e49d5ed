namespace Halden.Tests.Support;

/// <summary>Places in the checkout that tests read: the root, the native build output, the artifacts folder.</summary>
public static class RepoPaths
{
    private static readonly Lazy<string> s_rootPath = new(FindRoot);

    public static string Root => s_rootPath.Value;

    /// <summary>The folder cmake builds native/ into.</summary>
    public static string NativeLibDir => Path.Combine(Root, "native", "build", "lib");

    /// <summary>The built lib<paramref name="name"/>.so of native/; a missing one says how to build it.</summary>
    public static string NativeLibrary(string name)
    {
        string path = Path.Combine(NativeLibDir, "lib" + name + ".so");
        if (!File.Exists(path))
            throw new DllNotFoundException(path + " is missing; build it with: cmake -S native -B native/build && cmake --build native/build");
        return path;
    }

    /// <summary>A folder under artifacts/ for reports a test run leaves behind.</summary>
    public static string Report(string name)
    {
        string dir = Path.Combine(Root, "artifacts", "reports");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Halden.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Halden.slnx above " + AppContext.BaseDirectory);
    }
}
