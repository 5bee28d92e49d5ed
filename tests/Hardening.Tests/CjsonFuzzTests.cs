using System.Text;
using Halden.Tests.Support;
using Lua.Binding;
using PalluxEngine;

namespace Hardening.Tests;

/// <summary>
/// Random and damaged JSON bytes (invalid UTF-8, deep nesting and huge numbers included) through the host into
/// cjson.decode of a real Lua state: it decodes or raises the Lua error the host turns into LuaException; the
/// state stays usable and its collector finds nothing broken.
/// </summary>
public sealed class CjsonFuzzTests
{
    private static readonly string[] s_pieces =
    [
        "{", "}", "[", "]", ",", ":", "\"", "\"k\"", "\"\\u0000\"", "\"\\ud800\"", "\"\\uDFFF\\uD800\"", "\"\\x\"", "1", "-0", "1e309",
        "-1e-400", "123456789012345678901234567890", "0x10", "true", "false", "null", "nan", "inf", " ", "\n", "\"李雷\"", "\\",
    ];

    [Fact]
    public void DecodingMadeUpBytesRaisesOnlyLuaErrorsAndLeavesTheStateWhole()
    {
        Engine.Reset();
        if (!LuaNativeModules.SearchDirectories.Contains(RepoPaths.NativeLibDir)) LuaNativeModules.SearchDirectories.Add(RepoPaths.NativeLibDir);
        using var state = new LuaState();
        // Bytes cross as hex so that invalid UTF-8 reaches the decoder unchanged.
        var decode = (LuaFunction)state.DoString("""
            local cjson = require('cjson')
            return function(hex)
              local text = hex:gsub('..', function(c) return string.char(tonumber(c, 16)) end)
              local value = cjson.decode(text)
              return type(value)
            end
            """)[0]!;
        int decoded = 0;
        int inputs = FuzzBudget.Run("lua cjson.decode", 4242, TimeSpan.FromSeconds(3), 200_000, (random, index) =>
        {
            try
            {
                decode.Call(Convert.ToHexString(Make(random)));
                decoded++;
            }
            catch (LuaException)
            {
            }
            if (index % 500 == 0) state.Collect();
        });
        state.Collect();
        Assert.Equal([3L], state.DoString("return #require('cjson').decode('[1,2,3]')"));
        Assert.True(inputs > 100 && decoded > 10, $"{inputs} inputs, {decoded} decoded");
    }

    private static byte[] Make(Random random)
    {
        switch (random.Next(5))
        {
            case 0:
                return FuzzBudget.Bytes(random, 64);
            case 1:
                int depth = random.Next(900, 1200);
                return Encoding.ASCII.GetBytes(new string('[', depth) + new string(']', random.Next(2) == 0 ? depth : depth / 2));
            default:
                var b = new StringBuilder();
                int count = random.Next(1, 30);
                for (int i = 0; i < count; i++) b.Append(s_pieces[random.Next(s_pieces.Length)]);
                byte[] bytes = Encoding.UTF8.GetBytes(b.ToString());
                if (bytes.Length > 0 && random.Next(4) == 0) bytes[random.Next(bytes.Length)] = (byte)random.Next(0x80, 0x100);
                return bytes;
        }
    }
}
