using System.Text.Json;
using FileCodec.CodecFilter;

namespace Halden.Tools.Pack;

/// <summary>The release engineer's tool: encodes and decodes files through a codec chain and prints digests.</summary>
public static class PackCli
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadUsage = 2;

    /// <summary>The game's product name, which completes the AES key and IV texts at run time.</summary>
    public const string DefaultProductName = "Halden";

    public const string Usage = """
        usage:
          pack encode --descriptor N [--settings FILE] [--product NAME] IN OUT
              encode IN through the chain of descriptor N (decimal, e.g. 66051) into OUT
          pack decode --descriptor N [--settings FILE] [--product NAME] IN OUT
              decode IN, encoded with descriptor N, into OUT
          pack md5 FILE
          pack md5 --text TEXT
              print the MD5 digest as 32 lowercase hex digits

          --settings FILE  codec keys as JSON (xorKey, aesKeySentence, aesIvSentence);
                           members left out keep the built-in keys
          --product NAME   product name that completes the AES texts (default Halden, the game's)
        OUT is written through a temporary file and replaced only when the whole output is ready.
        """;

    private static readonly JsonSerializerOptions s_settingsJson = new() { IncludeFields = true };

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 0)
            return UsageError(stderr, null);
        try
        {
            return args[0] switch
            {
                "encode" => Transcode(args, encode: true, stderr),
                "decode" => Transcode(args, encode: false, stderr),
                "md5" => Md5(args, stdout, stderr),
                "help" or "--help" or "-h" => PrintUsage(stdout),
                _ => UsageError(stderr, $"unknown subcommand '{args[0]}'"),
            };
        }
        catch (UsageException e)
        {
            return UsageError(stderr, e.Message);
        }
        catch (Exception e)
        {
            stderr.WriteLine($"pack: {e.Message}");
            return Failed;
        }
    }

    private static int Transcode(string[] args, bool encode, TextWriter stderr)
    {
        string? descriptorText = null, settingsPath = null, productName = null;
        var positional = new List<string>(2);
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--descriptor": descriptorText = OptionValue(args, ref i); break;
                case "--settings": settingsPath = OptionValue(args, ref i); break;
                case "--product": productName = OptionValue(args, ref i); break;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal))
                        throw new UsageException($"unknown option '{args[i]}'");
                    positional.Add(args[i]);
                    break;
            }
        }
        if (descriptorText is null) throw new UsageException("--descriptor is required");
        if (positional.Count != 2) throw new UsageException("expected IN and OUT");
        if (!ulong.TryParse(descriptorText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out ulong descriptor))
            throw new UsageException($"descriptor '{descriptorText}' is not an unsigned 64-bit decimal number");
        string input = positional[0], output = positional[1];

        var failures = new List<string>();
        CodecSettings settings = LoadSettings(settingsPath).ToSettings(
            () => productName ?? DefaultProductName,
            logError: message => failures.Add(message));

        CodecFactory.InitCodecDic();
        var factory = new CodecFactory();
        // Codecs read the current settings when the factory makes them.
        using (CodecSettings.Use(settings))
        {
            if (encode) factory.ReverseEigenvalue(descriptor);
            else factory.InitByEigenvalues(descriptor);
        }

        byte[] bytes = File.ReadAllBytes(input);
        byte[]? result;
        try
        {
            result = factory.Codec is null ? bytes
                : encode ? factory.Codec.Encode(bytes, input)
                : factory.Codec.Decode(bytes, input);
        }
        catch (InvalidDataException e)
        {
            stderr.WriteLine($"pack: cannot {(encode ? "encode" : "decode")} {input}: {e.Message}");
            return Failed;
        }
        if (failures.Count > 0)
        {
            foreach (string failure in failures)
                stderr.WriteLine($"pack: {failure}");
            stderr.WriteLine($"pack: cannot {(encode ? "encode" : "decode")} {input}: damaged input or wrong key");
            return Failed;
        }
        WriteReplacing(output, result ?? bytes);
        return Ok;
    }

    private static int Md5(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 3 && args[1] == "--text")
        {
            stdout.WriteLine(Md5CodecTool.MD5Str(args[2]));
            return Ok;
        }
        if (args.Length == 2 && !args[1].StartsWith("--", StringComparison.Ordinal))
        {
            stdout.WriteLine(Md5CodecTool.MD5File(args[1]));
            return Ok;
        }
        return UsageError(stderr, "md5 takes FILE or --text TEXT");
    }

    private static CodecSettingsRecord LoadSettings(string? path)
    {
        if (path is null) return new CodecSettingsRecord();
        try
        {
            return JsonSerializer.Deserialize<CodecSettingsRecord>(File.ReadAllText(path), s_settingsJson)
                ?? throw new UsageException($"settings file {path} holds no settings");
        }
        catch (JsonException e)
        {
            throw new UsageException($"settings file {path} is not valid: {e.Message}");
        }
    }

    /// <summary>Either the whole new content is at <paramref name="path"/> afterwards, or what was there before.</summary>
    private static void WriteReplacing(string path, byte[] content)
    {
        string full = Path.GetFullPath(path);
        string temporary = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    private static string OptionValue(string[] args, ref int i)
    {
        if (i + 1 >= args.Length) throw new UsageException($"{args[i]} needs a value");
        return args[++i];
    }

    private static int PrintUsage(TextWriter stdout)
    {
        stdout.WriteLine(Usage);
        return Ok;
    }

    private static int UsageError(TextWriter stderr, string? message)
    {
        if (message is not null) stderr.WriteLine($"pack: {message}");
        stderr.WriteLine(Usage);
        return BadUsage;
    }

    private sealed class UsageException(string message) : Exception(message);
}
