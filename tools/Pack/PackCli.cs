using FileCodec.CodecFilter;
using Halden.Release;

namespace Halden.Tools.Pack;

/// <summary>The release engineer's tool: encodes and decodes files through a codec chain and prints digests.</summary>
public static class PackCli
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadUsage = 2;

    /// <summary>The game's product name, which completes the AES key and IV texts at run time.</summary>
    public const string DefaultProductName = ReleaseOptions.DefaultProductName;

    public const string Usage = """
        usage:
          pack encode --descriptor N [--settings FILE] [--product NAME] IN OUT
              encode IN through the chain of descriptor N (decimal, e.g. 66051) into OUT
          pack decode --descriptor N [--settings FILE] [--product NAME] IN OUT
              decode IN, encoded with descriptor N, into OUT
          pack md5 FILE
          pack md5 --text TEXT
              print the MD5 digest as 32 lowercase hex digits
          pack release --assemblies A.dll[,B.dll...] [--metadata M.dll[,...]] --version X.Y.Z
                       --data-json FILE --out DIR [--platform android|ios|windows|linux] [--signing-key FILE]
                       [--release-settings FILE] [--descriptor N] [--codec-settings FILE] [--product NAME]
              write DIR/streaming (data.json, the packaged root with its Version), DIR/remote/X.Y.Z,
              DIR/resources (the packaged resources the application ships) and DIR/release.json

          --settings FILE  codec keys as JSON (xorKey, aesKeySentence, aesIvSentence);
                           members left out keep the built-in keys
          --product NAME   product name that completes the AES texts (default Halden, the game's)
          --signing-key FILE      P-256 private key (PEM) that signs config.json; default the checkout's
                                  development key made by the build
          --release-settings FILE descriptor and digest settings (default: the game's release settings)
          --descriptor N          overrides the settings' descriptor
        OUT is written through a temporary file and replaced only when the whole output is ready.
        Exit codes: 0 done, 1 failed (damaged input, wrong key, I/O), 2 bad usage or settings.
        """;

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
                "release" => Release(args, stdout),
                "help" or "--help" or "-h" => PrintUsage(stdout),
                _ => UsageError(stderr, $"unknown subcommand '{args[0]}'"),
            };
        }
        catch (UsageException e)
        {
            return UsageError(stderr, e.Message);
        }
        catch (ArgumentException e)
        {
            // Options and settings that the libraries refuse: a descriptor naming no codec, keys out of range.
            stderr.WriteLine($"pack: {e.Message}");
            return BadUsage;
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
        ulong descriptor = ParseDescriptor(descriptorText);
        string input = positional[0], output = positional[1];
        if (input.Length == 0 || output.Length == 0) throw new UsageException("IN and OUT must name files, not be empty");
        if (Directory.Exists(input)) throw new UsageException($"IN {input} is a folder; name a file");
        if (Directory.Exists(output) || Path.EndsInDirectorySeparator(output))
            throw new UsageException($"OUT {output} is a folder; name the file to write");

        if (settingsPath is not null && Directory.Exists(settingsPath)) throw new UsageException($"settings {settingsPath} is a folder; name a file");
        var failures = new List<string>();
        CodecSettings settings = CodecSettingsFile.Load(settingsPath, productName ?? DefaultProductName, failures.Add);

        CodecFactory.InitCodecDic();
        var factory = new CodecFactory();
        // Codecs read the current settings when the factory makes them.
        using (CodecSettings.Use(settings))
        {
            if (encode) factory.ReverseEigenvalue(descriptor);
            else factory.InitByEigenvalues(descriptor);
        }

        byte[] bytes = File.ReadAllBytes(input);
        // Gzip and AES never produce zero bytes, so an empty input is a truncated file, not an empty one.
        if (!encode && bytes.Length == 0 && ChainHas(descriptor, CodecEnum.CodecGzip, CodecEnum.CodecAes))
        {
            stderr.WriteLine($"pack: cannot decode {input}: the file is empty");
            return Failed;
        }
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
            if (Directory.Exists(args[1])) throw new UsageException($"FILE {args[1]} is a folder; name a file");
            stdout.WriteLine(Md5CodecTool.MD5File(args[1]));
            return Ok;
        }
        return UsageError(stderr, "md5 takes FILE or --text TEXT");
    }

    private static bool ChainHas(ulong descriptor, params ReadOnlySpan<CodecEnum> ids)
    {
        for (; descriptor != 0; descriptor >>= 8)
        {
            if (ids.Contains((CodecEnum)(descriptor & 0xff))) return true;
        }
        return false;
    }

    private static int Release(string[] args, TextWriter stdout)
    {
        string? assemblies = null, metadata = null, version = null, dataJson = null, outDir = null, platform = null;
        string? signingKey = null, settingsPath = null, descriptorText = null, codecSettings = null, productName = null;
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--assemblies": assemblies = OptionValue(args, ref i); break;
                case "--metadata": metadata = OptionValue(args, ref i); break;
                case "--version": version = OptionValue(args, ref i); break;
                case "--data-json": dataJson = OptionValue(args, ref i); break;
                case "--out": outDir = OptionValue(args, ref i); break;
                case "--platform": platform = OptionValue(args, ref i); break;
                case "--signing-key": signingKey = OptionValue(args, ref i); break;
                case "--release-settings": settingsPath = OptionValue(args, ref i); break;
                case "--descriptor": descriptorText = OptionValue(args, ref i); break;
                case "--codec-settings": codecSettings = OptionValue(args, ref i); break;
                case "--product": productName = OptionValue(args, ref i); break;
                default: throw new UsageException($"unknown option or argument '{args[i]}'");
            }
        }
        if (assemblies is null) throw new UsageException("--assemblies is required");
        if (version is null) throw new UsageException("--version is required");
        if (dataJson is null) throw new UsageException("--data-json is required");
        if (outDir is null) throw new UsageException("--out is required");

        ReleaseSettings settings = settingsPath is null ? ReleaseSettings.Default : ReleaseSettings.Parse(ReadSettingsText(settingsPath), settingsPath);
        if (descriptorText is not null) settings = settings with { Descriptor = ParseDescriptor(descriptorText) };
        ReleaseManifest manifest = ReleasePacker.Pack(new ReleaseOptions
        {
            Assemblies = SplitList(assemblies),
            Metadata = metadata is null ? [] : SplitList(metadata),
            Version = version,
            DataJson = dataJson,
            OutDir = outDir,
            Platform = platform ?? "linux",
            SigningKey = signingKey,
            Settings = settings,
            CodecSettings = codecSettings,
            ProductName = productName ?? DefaultProductName,
        });
        stdout.WriteLine($"descriptor {manifest.Descriptor}{(manifest.Descriptor == 0 ? " (plain files, plain names)" : " (digested names)")}");
        stdout.WriteLine($"packaged root {manifest.PackagedRoot}");
        stdout.WriteLine($"remote root {manifest.RemoteRoot}");
        foreach (ReleaseFile file in manifest.Files)
            stdout.WriteLine($"  {file.PlainName} -> {file.StoredName} {file.Md5}");
        return Ok;
    }

    private static string[] SplitList(string list)
    {
        string[] items = list.Split(',', StringSplitOptions.TrimEntries);
        if (Array.Exists(items, item => item.Length == 0)) throw new UsageException($"empty name in the list '{list}'");
        return items;
    }

    private static string ReadSettingsText(string path)
    {
        if (Directory.Exists(path) || !File.Exists(path)) throw new UsageException($"release settings {path} is not a file");
        return File.ReadAllText(path);
    }

    private static ulong ParseDescriptor(string text) =>
        ulong.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out ulong descriptor)
            ? descriptor
            : throw new UsageException($"descriptor '{text}' is not an unsigned 64-bit decimal number");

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
        // Every option but --product names a file, a folder, a number or a list, none of which is empty.
        if (args[i + 1].Length == 0 && args[i] != "--product") throw new UsageException($"{args[i]} needs a value, not an empty text");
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
