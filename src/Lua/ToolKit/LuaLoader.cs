using Lua.Binding;

namespace Lua.ToolKit;

/// <summary>The kit's script loader; constructing one makes it the process-wide loader.</summary>
public class LuaLoader : LuaFileLoader
{
    public LuaLoader()
    {
        SetCurrent(this);
    }

    public override byte[]? ReadFile(string fileName) => base.ReadFile(fileName);

    /// <summary>
    /// For each entry "appdata/NAME.ext|rest" drops the bundle NAME (the second piece of the part before "|" split at
    /// "/" and "."); entries not beginning with "appdata" are skipped.
    /// </summary>
    public override void RemoveLuaBundle(string[] filesPath)
    {
        foreach (string entry in filesPath)
        {
            if (!entry.StartsWith("appdata", StringComparison.Ordinal)) continue;
            int bar = entry.IndexOf('|');
            string path = bar < 0 ? entry : entry[..bar];
            string[] pieces = path.Split('/', '.');
            if (pieces.Length > 1) RemoveBundle(pieces[1]);
        }
    }
}
