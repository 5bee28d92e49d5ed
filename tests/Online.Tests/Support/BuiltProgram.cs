/*
 * Finds another program's DLL by climbing two folders from the tests' output and reusing its
 * configuration folder's name, and throws if it has not been built.
 */
namespace Halden.Online.Tests.Support;

/// <summary>The built programs beside this test's own output (artifacts/bin/NAME/CONFIG/NAME.dll).</summary>
internal static class BuiltProgram
{
    public static string PathOf(string name)
    {
        var tests = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string built = Path.Combine(tests.Parent!.Parent!.FullName, name, tests.Name, name + ".dll");
        if (!File.Exists(built)) throw new FileNotFoundException($"build {name} first", built);
        return built;
    }
}
