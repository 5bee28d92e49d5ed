/*
 * Encodes, decodes, digests and packs release files from the command line. Run parses the words
 * with PackCommandLine and hands over to Transcode, Md5 or Release, which read their own options.
 * Those methods throw UsageException for a wrong command line, and Run is the one place where
 * exceptions become messages and exit codes. Files are transcoded whole in memory, and the output
 * is written only after the chain has reported no failure.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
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
                       [--rollback] [--release-settings FILE] [--descriptor N] [--codec-settings FILE] [--product NAME]
              write DIR/streaming (data.json, the packaged root with its Version), DIR/remote/X.Y.Z,
              DIR/resources (the packaged resources the application ships) and DIR/release.json

          --settings FILE  codec keys as JSON (xorKey, aesKeySentence, aesIvSentence);
                           members left out keep the built-in keys
          --product NAME   product name that completes the AES texts (default Halden, the game's)
          --signing-key FILE      P-256 private key (PEM) that signs config.json; default the checkout's
                                  development key made by the build
          --rollback              marks the signed config as a deliberate rollback to an older version
          --release-settings FILE descriptor and digest settings (default: the game's release settings)
          --descriptor N          overrides the settings' descriptor
        OUT is written through a temporary file and replaced only when the whole output is ready.
        Exit codes: 0 done, 1 failed (damaged input, wrong key, I/O), 2 bad usage or settings.
        """;

    /// <summary>
    /// Returns the process exit code and writes errors to stderr. Inside the try block any
    /// exception is turned into a code, so callers need not catch what a subcommand throws.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 0)
            return UsageError(stderr, null);
        var commandLine = new PackCommandLine();
        ParseResult parsed = commandLine.Parse(args);
        try
        {
            Command command = parsed.CommandResult.Command;
            // Help is answered before any error is looked at, so it works on an otherwise wrong
            // line.
            if (parsed.GetValue(commandLine.HelpOption) || command == commandLine.Help)
                return PrintUsage(stdout);
            // Still being at the root command means no subcommand was recognised. It is tested
            // ahead of the parser's errors so that the message can name the stray word.
            if (command == commandLine.Root)
                throw new UsageException(parsed.UnmatchedTokens.Count > 0 ? $"unknown subcommand '{parsed.UnmatchedTokens[0]}'" : "name a subcommand");
            if (parsed.Errors.Count > 0)
                throw new UsageException(parsed.Errors[0].Message);
            // Md5 goes ahead of the check for unmatched words because it refuses them itself with
            // a message of its own.
            if (command == commandLine.Md5)
                return Md5(commandLine, parsed, stdout);
            if (parsed.UnmatchedTokens.Count > 0)
                throw new UsageException($"unknown option or argument '{parsed.UnmatchedTokens[0]}'");
            // Encode and decode are what is left at this point, so a new subcommand needs a branch
            // before this line or it would be run as a decode.
            return command == commandLine.Release
                ? Release(commandLine, parsed, stdout)
                : Transcode(commandLine, parsed, encode: command == commandLine.Encode, stderr);
        }
        catch (UsageException e)
        {
            // Shows the message and the whole usage text, unlike the two handlers below, which
            // print the message alone.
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
            // Failures outside the command line end here, for example an input file that does not
            // exist.
            return Failed;
        }
    }

    /// <summary>
    /// Checks the whole command line before it opens a file, so a usage mistake leaves OUT
    /// untouched. Damaged input is reported on stderr and returned as Failed instead of being
    /// thrown.
    /// </summary>
    private static int Transcode(PackCommandLine commandLine, ParseResult parsed, bool encode, TextWriter stderr)
    {
        string? descriptorText = PackCommandLine.ValueOf(parsed, commandLine.Descriptor);
        string? settingsPath = PackCommandLine.ValueOf(parsed, commandLine.Settings);
        string? productName = PackCommandLine.ValueOf(parsed, commandLine.Product);
        string[] positional = parsed.GetValue(commandLine.Files) ?? [];
        // A mistyped option lands among the file names. Looking for it before the count of names
        // is checked gives "unknown option" rather than "expected IN and OUT".
        if (Array.Find(positional, word => word.StartsWith("--", StringComparison.Ordinal)) is { } unknown)
            throw new UsageException($"unknown option '{unknown}'");
        if (descriptorText is null) throw new UsageException("--descriptor is required");
        if (positional.Length != 2) throw new UsageException("expected IN and OUT");
        ulong descriptor = ParseDescriptor(descriptorText);
        string input = positional[0], output = positional[1];
        if (input.Length == 0 || output.Length == 0) throw new UsageException("IN and OUT must name files, not be empty");
        if (Directory.Exists(input)) throw new UsageException($"IN {input} is a folder; name a file");
        // The separator test also catches "out/" when no such folder exists yet.
        if (Directory.Exists(output) || Path.EndsInDirectorySeparator(output))
            throw new UsageException($"OUT {output} is a folder; name the file to write");

        if (settingsPath is not null && Directory.Exists(settingsPath)) throw new UsageException($"settings {settingsPath} is a folder; name a file");
        // Collects what is reported through the callback given to the settings. It has to be read
        // after the codec has run, not right after loading.
        var failures = new List<string>();
        CodecSettings settings = CodecSettingsFile.Load(settingsPath, productName ?? DefaultProductName, failures.Add);

        CodecFactory.InitCodecDic();
        // Null means there is no codec to apply, and the bytes are then passed through as they
        // are.
        ICodec? codec = encode ? CodecChain.Encoder(descriptor, settings) : CodecChain.Decoder(descriptor, settings);

        // The input is held in memory in full, so IN and OUT may be the same file.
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
            // The null test has to come first, as both other branches call the codec.
            result = codec is null ? bytes
                : encode ? codec.Encode(bytes, input)
                : codec.Decode(bytes, input);
        }
        catch (InvalidDataException e)
        {
            stderr.WriteLine($"pack: cannot {(encode ? "encode" : "decode")} {input}: {e.Message}");
            return Failed;
        }
        // A codec may report a failure and still return, so a result alone does not prove success.
        // Stopping here keeps damaged output from replacing what was at OUT.
        if (failures.Count > 0)
        {
            foreach (string failure in failures)
                stderr.WriteLine($"pack: {failure}");
            stderr.WriteLine($"pack: cannot {(encode ? "encode" : "decode")} {input}: damaged input or wrong key");
            return Failed;
        }
        // A null result writes the input bytes unchanged.
        WriteReplacing(output, result ?? bytes);
        return Ok;
    }

    private static int Md5(PackCommandLine commandLine, ParseResult parsed, TextWriter stdout)
    {
        string[] files = parsed.GetValue(commandLine.Files) ?? [];
        OptionResult? text = parsed.GetResult(commandLine.Text);
        // The comparison is true when FILE and --text are both missing or both given, and each of
        // these is an error. With FILE alone it compares true with false and passes. Two files, or
        // --text without its value, are refused as well.
        if (parsed.UnmatchedTokens.Count > 0 || (text is null) == (files.Length == 0) || files.Length > 1 || text?.Tokens.Count == 0)
            throw new UsageException("md5 takes FILE or --text TEXT");
        if (text is not null)
        {
            stdout.WriteLine(Md5CodecTool.MD5Str(text.Tokens[0].Value));
            return Ok;
        }
        string file = files[0];
        // A word starting with two dashes is taken for a mistyped option, so a file with such a
        // name has to be given as ./--name.
        if (file.StartsWith("--", StringComparison.Ordinal)) throw new UsageException("md5 takes FILE or --text TEXT");
        if (Directory.Exists(file)) throw new UsageException($"FILE {file} is a folder; name a file");
        stdout.WriteLine(Md5CodecTool.MD5File(file));
        return Ok;
    }

    /// <summary>
    /// Tells whether any of the given codecs takes part in a chain. A descriptor holds one codec id
    /// per byte, and the loop reads them from the lowest byte up.
    /// </summary>
    private static bool ChainHas(ulong descriptor, params ReadOnlySpan<CodecEnum> ids)
    {
        // 66051 is 0x010203, so the loop tests 3, then 2, then 1, and stops when the shift leaves
        // 0. A descriptor of 0 has no ids and gives false.
        for (; descriptor != 0; descriptor >>= 8)
        {
            if (ids.Contains((CodecEnum)(descriptor & 0xff))) return true;
        }
        return false;
    }

    /// <summary>
    /// Gathers the options into ReleaseOptions, leaves the packing to ReleasePacker and prints the
    /// manifest it returns. The four required options are checked first, so nothing is read or
    /// written when one is missing.
    /// </summary>
    private static int Release(PackCommandLine commandLine, ParseResult parsed, TextWriter stdout)
    {
        string? Value(Option<string> option) => PackCommandLine.ValueOf(parsed, option);
        string? assemblies = Value(commandLine.Assemblies), metadata = Value(commandLine.Metadata), version = Value(commandLine.Version);
        string? dataJson = Value(commandLine.DataJson), outDir = Value(commandLine.Out), platform = Value(commandLine.Platform);
        string? signingKey = Value(commandLine.SigningKey), settingsPath = Value(commandLine.ReleaseSettings);
        string? descriptorText = Value(commandLine.Descriptor), codecSettings = Value(commandLine.CodecSettings), productName = Value(commandLine.Product);
        bool rollback = parsed.GetValue(commandLine.Rollback);
        if (assemblies is null) throw new UsageException("--assemblies is required");
        if (version is null) throw new UsageException("--version is required");
        if (dataJson is null) throw new UsageException("--data-json is required");
        if (outDir is null) throw new UsageException("--out is required");

        ReleaseSettings settings = settingsPath is null ? ReleaseSettings.Default : ReleaseSettings.Parse(ReadSettingsText(settingsPath), settingsPath);
        // The copy made by "with" changes the descriptor alone and leaves the shared default
        // settings as they were.
        if (descriptorText is not null) settings = settings with { Descriptor = ParseDescriptor(descriptorText) };
        // Options that were left out get their defaults here: no metadata, platform linux and the
        // built-in product name. The signing key and codec settings are handed on as null.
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
            Rollback = rollback,
        });
        // A descriptor of 0 means that files keep their content and names, and the line says so;
        // any other value is shown with digested names.
        stdout.WriteLine($"descriptor {manifest.Descriptor}{(manifest.Descriptor == 0 ? " (plain files, plain names)" : " (digested names)")}");
        stdout.WriteLine($"packaged root {manifest.PackagedRoot}");
        stdout.WriteLine($"remote root {manifest.RemoteRoot}");
        // One line per file ties the plain name to the name it is stored under, which cannot be
        // read off a digested name.
        foreach (ReleaseFile file in manifest.Files)
            stdout.WriteLine($"  {file.PlainName} -> {file.StoredName} {file.Md5}");
        return Ok;
    }

    /// <summary>
    /// "A.dll, B.dll" gives two trimmed names. Empty entries are kept by the split on purpose, so
    /// the check below can refuse "A.dll,,B.dll" or a trailing comma instead of quietly dropping an
    /// item.
    /// </summary>
    private static string[] SplitList(string list)
    {
        string[] items = list.Split(',', StringSplitOptions.TrimEntries);
        if (Array.Exists(items, item => item.Length == 0)) throw new UsageException($"empty name in the list '{list}'");
        return items;
    }

    private static string ReadSettingsText(string path)
    {
        // Checked here so that a wrong path counts as bad usage with exit code 2; the exception
        // from reading it would end as a failure with 1.
        if (Directory.Exists(path) || !File.Exists(path)) throw new UsageException($"release settings {path} is not a file");
        return File.ReadAllText(path);
    }

    /// <summary>
    /// Takes decimal digits alone: a sign, spaces, a 0x prefix or a value above
    /// 18446744073709551615 is refused as bad usage.
    /// </summary>
    private static ulong ParseDescriptor(string text) =>
        ulong.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out ulong descriptor)
            ? descriptor
            : throw new UsageException($"descriptor '{text}' is not an unsigned 64-bit decimal number");

    /// <summary>Either the whole new content is at <paramref name="path"/> afterwards, or what was there before.</summary>
    private static void WriteReplacing(string path, byte[] content)
    {
        // A bare name such as out.bin has no folder part, so the path is made absolute before its
        // folder is taken.
        string full = Path.GetFullPath(path);
        // The temporary file sits in the target's own folder, so the move is a rename on the same
        // volume and not a copy. The GUID keeps runs that write the same target apart.
        string temporary = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            // The inner block closes the stream before the move, since Windows would not rename a
            // file still open like this. CreateNew fails rather than write over an existing file.
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(content);
                // The content is forced to disk before the rename, so that a crash cannot leave
                // the final name pointing at data never written.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            // After a successful move the temporary name is gone and deleting it does nothing;
            // after a failure this clears the partial file.
            File.Delete(temporary);
        }
    }

    private static int PrintUsage(TextWriter stdout)
    {
        stdout.WriteLine(Usage);
        return Ok;
    }

    /// <summary>
    /// A null message prints the usage alone, as for a call without arguments.
    /// </summary>
    private static int UsageError(TextWriter stderr, string? message)
    {
        if (message is not null) stderr.WriteLine($"pack: {message}");
        stderr.WriteLine(Usage);
        return BadUsage;
    }
}
