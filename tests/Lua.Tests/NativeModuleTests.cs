/*
 * Exercises the native Lua modules (cjson, lpeg, socket.core and protobuf.c) from Lua chunks run
 * in a started state. The constructor starts a kit through LuaWorld and keeps its state; each test
 * runs a chunk with DoString and compares the returned values by position. The protobuf tests
 * cover a round trip, exact bytes, hand-written input and error messages, so a change to the
 * encoder that the decoder mirrors still shows up in the byte comparisons.
 */
using Lua.Binding;

namespace Lua.Tests;

public sealed class NativeModuleTests : IDisposable
{
    private readonly LuaWorld _world = new();
    private readonly LuaState _state;

    public NativeModuleTests() => (_, _state) = _world.Start();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void CjsonRoundTripsAndCjsonSafeReportsErrorsAsValues()
    {
        // cjson.safe returns nil plus a message for the cut-off object, whereas plain cjson raises
        // an error, which pcall turns into false plus the message.
        object?[] results = _state.DoString("""
            local cjson, safe = require('cjson'), require('cjson.safe')
            local doc = cjson.decode('{"player":"李雷","balls":[1,2,15],"break":true,"nested":{"x":0.5}}')
            local again = cjson.decode(cjson.encode(doc))
            local value, err = safe.decode('{"broken":')
            local ok, thrown = pcall(cjson.decode, '[1,')
            return again.player, #again.balls, again.balls[3], again['break'], again.nested.x, value, err, ok, thrown
            """);

        Assert.Equal("李雷", results[0]);
        // The length operator yields a Lua integer, hence 3L, while a number decoded from JSON
        // arrives as a double, hence 15.0 below.
        Assert.Equal(3L, results[1]);
        Assert.Equal(15.0, results[2]);
        Assert.Equal(true, results[3]);
        Assert.Equal(0.5, results[4]);
        Assert.Null(results[5]);
        Assert.StartsWith("Expected", (string)results[6]!);
        Assert.Equal(false, results[7]);
        Assert.StartsWith("Expected", (string)results[8]!);
    }

    [Fact]
    public void LpegMatchesAndSocketCoreTellsTheTime()
    {
        // The dash is matched but not captured, so '12-34' gives two values; a failed match gives
        // a single nil, which keeps the clock in the fourth position.
        object?[] results = _state.DoString("""
            local lpeg = require('lpeg')
            local digits = lpeg.C(lpeg.R('09') ^ 1)
            local pair = digits * lpeg.P('-') * digits
            local socket = require('socket.core')
            local a, b = pair:match('12-34')
            return a, b, lpeg.match(pair, 'ab'), socket.gettime()
            """);

        Assert.Equal(["12", "34", null], results[..3]);
        double now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;
        // The minute on either side allows for the time between the Lua call and the reading of
        // the .NET clock.
        Assert.InRange((double)results[3]!, now - 60, now + 60);
    }

    [Fact]
    public void ProtobufEncodesAndDecodesAFlatMessageWithEveryKindOfField()
    {
        // Values sit where encodings tend to go wrong: negatives in plain, zigzag and fixed types,
        // a fixed32 above the signed 32-bit range, a float that 0.75 fits exactly, and an empty
        // element in a repeated field. The second message sets id alone, so its name must come
        // back as nil.
        object?[] results = _state.DoString("""
            local pb = package.loaded['protobuf.c']
            local fields = {
              { name = 'id', number = 1, type = 'int32' },
              { name = 'delta', number = 2, type = 'sint64' },
              { name = 'seq', number = 3, type = 'fixed32' },
              { name = 'stamp', number = 4, type = 'sfixed64' },
              { name = 'power', number = 5, type = 'float' },
              { name = 'angle', number = 6, type = 'double' },
              { name = 'name', number = 7, type = 'string' },
              { name = 'won', number = 8, type = 'bool' },
              { name = 'balls', number = 9, type = 'uint32', repeated = true },
              { name = 'tags', number = 10, type = 'bytes', repeated = true },
            }
            local msg = { id = -5, delta = -3, seq = 4000000000, stamp = -2, power = 0.75, angle = 1.5e300,
                          name = '台球', won = true, balls = { 1, 8, 15 }, tags = { 'a', '' } }
            local bytes = pb.encode(fields, msg)
            local back = pb.decode(fields, bytes)
            local missing = pb.decode(fields, pb.encode(fields, { id = 1 }))
            return back.id, back.delta, back.seq, back.stamp, back.power, back.angle, back.name, back.won,
                   table.concat(back.balls, ','), #back.tags, back.tags[2], missing.name, #bytes
            """);

        // The slice drops the thirteenth value, the encoded length, which is not compared.
        Assert.Equal([-5L, -3L, 4000000000L, -2L, 0.75, 1.5e300, "台球", true, "1,8,15", 2L, "", null], results[..12]);
    }

    /// <summary>
    /// A tag is the field number shifted left by three, plus the wire type: field 1 as varint is
    /// 08, field 2 as length-delimited is 12, field 1 as fixed 32-bit is 0d. Varints carry seven
    /// bits a byte, lowest first, so 150 becomes 96 01. A plain -1 fills ten bytes as a 64-bit
    /// value, while zigzag turns -2 into 3.
    /// </summary>
    [Theory]
    [InlineData("return pb.varint(1)", "01")]
    [InlineData("return pb.varint(300)", "ac02")]
    [InlineData("return pb.varint(-1)", "ffffffffffffffffff01")]
    [InlineData("return pb.encode({{ name = 'a', number = 1, type = 'int32' }}, { a = 150 })", "089601")]
    [InlineData("return pb.encode({{ name = 's', number = 2, type = 'string' }}, { s = 'testing' })", "120774657374696e67")]
    [InlineData("return pb.encode({{ name = 'z', number = 1, type = 'sint32' }}, { z = -2 })", "0803")]
    [InlineData("return pb.encode({{ name = 'f', number = 1, type = 'fixed32' }}, { f = 1 })", "0d01000000")]
    public void ProtobufWritesTheWireFormat(string chunk, string hex)
    {
        object? result = _state.DoString("local pb = package.loaded['protobuf.c'] " + chunk)[0];

        // DoString may hand a Lua string back as raw bytes or as text; encoding the text as UTF-8
        // restores the bytes for the hex comparison.
        byte[] bytes = result as byte[] ?? System.Text.Encoding.UTF8.GetBytes((string)result!);
        Assert.Equal(hex, Convert.ToHexStringLower(bytes));
    }

    [Fact]
    public void ProtobufReadsVarintsZigzagPackedRunsAndSkipsUnknownFields()
    {
        // Positions count from 1: reading at 2 takes ac 02, which is 44 + 2 * 128 = 300, and the
        // next position is 4. In the packed run, tag 22 is field 4 with a length of 6 bytes,
        // holding 03, then 8e 02 (14 + 256 = 270), then 9e a7 05 (30 + 4992 + 81920 = 86942).
        object?[] results = _state.DoString("""
            local pb = package.loaded['protobuf.c']
            local value, nextpos = pb.read_varint('\x05\xac\x02\x07', 2)
            local fields = { { name = 'ids', number = 4, type = 'int32', repeated = true } }
            -- field 1 (unknown varint), field 2 (unknown bytes), then a packed run of 3, 270, 86942 in field 4
            local packed = pb.decode(fields, '\x08\x01\x12\x02hi\x22\x06\x03\x8e\x02\x9e\xa7\x05')
            return value, nextpos, pb.zigzag(-1), pb.zigzag(1), pb.unzigzag(3), table.concat(packed.ids, ',')
            """);

        Assert.Equal([300L, 4L, 1L, 2L, -2L, "3,270,86942"], results);
    }

    /// <summary>
    /// The doubled backslashes leave the escapes for Lua to read. The inputs are a tag without its
    /// value, a length of 5 with two bytes left, a fixed 32-bit value for an int32 field, and a
    /// varint whose last byte promises another. The int128 row encodes an empty message, so the
    /// type is checked even when the field has no value.
    /// </summary>
    [Theory]
    [InlineData("pb.decode(fields, '\\x08')", "protobuf.c: truncated message")]
    [InlineData("pb.decode(fields, '\\x12\\x05ab')", "protobuf.c: truncated message")]
    [InlineData("pb.decode(fields, '\\x0d\\x01\\x00\\x00\\x00')", "protobuf.c: field 'a' has wire type 5")]
    [InlineData("pb.encode(fields, { a = 'x' })", "protobuf.c: field 'a' expects an integer")]
    [InlineData("pb.encode({{ name = 'a', number = 1, type = 'int128' }}, {})", "protobuf.c: unknown type 'int128'")]
    [InlineData("pb.read_varint('\\xff')", "protobuf.c: truncated varint")]
    [InlineData("pb.encode({{ name = 1, number = 1, type = 'int32' }}, { 7 })", "protobuf.c: field 1 needs a name, a positive number and a type")]
    public void ProtobufRejectsMalformedInputWithALuaError(string call, string message)
    {
        // The call sits inside a function so that pcall catches its error, and the chunk stays on
        // one line so that the reported position is 1.
        object?[] results = _state.DoString("local pb = package.loaded['protobuf.c'] local fields = {{ name = 'a', number = 1, type = 'int32' }} "
            + "return pcall(function() return " + call + " end)");

        Assert.Equal(false, results[0]);
        Assert.EndsWith(":1: " + message, (string)results[1]!);
    }
}
