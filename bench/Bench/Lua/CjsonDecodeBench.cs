using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Lua.Binding;

namespace Halden.Bench.Lua;

/// <summary>
/// Decoding one 10 KB JSON document into a full tree: cjson.decode inside Lua (the document already held by Lua,
/// so no marshalling is timed) against System.Text.Json's JsonDocument.Parse of the same UTF-8 bytes.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CjsonDecodeBench
{
    private LuaState _state = null!;
    private LuaFunction _decode = null!;
    private byte[] _document = null!;

    [GlobalSetup]
    public void Setup()
    {
        _document = Encoding.UTF8.GetBytes(Document());
        _state = new LuaState();
        _state.GetField(LuaState.RegistryIndex, "_LOADED");
        _state.OpenLibrary("luaopen_cjson");
        _state.SetField(-2, "cjson");
        _state.Top = 0;
        _state["document"] = _document;
        _state.DoString("local cjson, doc = require('cjson'), document function decode() cjson.decode(doc) end");
        _decode = _state.GetFunction("decode")!;
    }

    [GlobalCleanup]
    public void Cleanup() => _state.Dispose();

    [Benchmark(Baseline = true)]
    public int SystemTextJson()
    {
        using JsonDocument document = JsonDocument.Parse(_document);
        return document.RootElement.GetArrayLength();
    }

    [Benchmark]
    public void CjsonDecode() => _decode.Call();

    /// <summary>An array of shot records, about 10 KB: numbers, strings, booleans, a nested object and array each.</summary>
    private static string Document()
    {
        var builder = new StringBuilder("[");
        for (int i = 0; builder.Length < 10_000; i++)
        {
            if (i > 0) builder.Append(',');
            builder.Append("{\"shot\":").Append(i)
                .Append(",\"player\":\"player").Append(i % 2).Append('"')
                .Append(",\"power\":").Append(0.5 + i % 10 / 20.0)
                .Append(",\"foul\":").Append(i % 7 == 0 ? "true" : "false")
                .Append(",\"cue\":{\"x\":").Append(i * 3 % 100).Append(",\"y\":").Append(i * 7 % 50).Append('}')
                .Append(",\"potted\":[").Append(i % 15 + 1).Append(',').Append((i + 4) % 15 + 1).Append("]}");
        }
        return builder.Append(']').ToString();
    }
}
