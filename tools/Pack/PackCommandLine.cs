using System.CommandLine;
using System.CommandLine.Parsing;

namespace Halden.Tools.Pack;

/// <summary>
/// The command tree of <c>pack</c>. System.CommandLine splits and binds the words; the tool keeps its own messages,
/// so unknown words, missing and empty values are reported by <see cref="PackCli"/>, not by the library's texts.
/// </summary>
internal sealed class PackCommandLine
{
    private static readonly ParserConfiguration s_parsing = new() { EnablePosixBundling = false, ResponseFileTokenReplacer = null };

    public PackCommandLine()
    {
        foreach (Command transcode in new[] { Encode, Decode })
        {
            transcode.Add(Descriptor);
            transcode.Add(Settings);
            transcode.Add(Product);
            transcode.Add(Files);
        }
        Md5.Add(Text);
        Md5.Add(Files);
        foreach (Option option in new Option[] { Assemblies, Metadata, Version, DataJson, Out, Platform, SigningKey, ReleaseSettings, Descriptor, CodecSettings, Product, Rollback })
            Release.Add(option);
        Root.Options.Clear();
        Root.Directives.Clear();
        foreach (Command command in new[] { Encode, Decode, Md5, Release, Help })
        {
            command.TreatUnmatchedTokensAsErrors = false;
            Root.Add(command);
        }
        Root.Add(HelpOption);
        Root.TreatUnmatchedTokensAsErrors = false;
    }

    public RootCommand Root { get; } = new("the release engineer's tool");

    public Command Encode { get; } = new("encode");

    public Command Decode { get; } = new("decode");

    public Command Md5 { get; } = new("md5");

    public Command Release { get; } = new("release");

    public Command Help { get; } = new("help");

    public Option<bool> HelpOption { get; } = new("--help", "-h");

    /// <summary>The words after the options: IN and OUT, or md5's FILE.</summary>
    public Argument<string[]> Files { get; } = new("files") { Arity = ArgumentArity.ZeroOrMore };

    public Option<string> Descriptor { get; } = Valued("--descriptor");

    public Option<string> Settings { get; } = Valued("--settings");

    public Option<string> Product { get; } = Valued("--product");

    public Option<string> Text { get; } = Valued("--text");

    public Option<string> Assemblies { get; } = Valued("--assemblies");

    public Option<string> Metadata { get; } = Valued("--metadata");

    public Option<string> Version { get; } = Valued("--version");

    public Option<string> DataJson { get; } = Valued("--data-json");

    public Option<string> Out { get; } = Valued("--out");

    public Option<string> Platform { get; } = Valued("--platform");

    public Option<string> SigningKey { get; } = Valued("--signing-key");

    public Option<string> ReleaseSettings { get; } = Valued("--release-settings");

    public Option<string> CodecSettings { get; } = Valued("--codec-settings");

    public Option<bool> Rollback { get; } = new("--rollback") { Arity = ArgumentArity.Zero };

    public ParseResult Parse(string[] args) => Root.Parse(args, s_parsing);

    /// <summary>An option's value, null when it is not given.</summary>
    /// <exception cref="UsageException">The option is given without a value, or (but for --product) with an empty one.</exception>
    public static string? ValueOf(ParseResult parsed, Option<string> option)
    {
        if (parsed.GetResult(option) is not OptionResult result) return null;
        if (result.Tokens.Count == 0) throw new UsageException($"{option.Name} needs a value");
        string value = result.Tokens[0].Value;
        // Every option but --product names a file, a folder, a number or a list, none of which is empty.
        if (value.Length == 0 && option.Name != "--product") throw new UsageException($"{option.Name} needs a value, not an empty text");
        return value;
    }

    private static Option<string> Valued(string name) => new(name) { Arity = ArgumentArity.ZeroOrOne };
}

/// <summary>A command line the tool cannot run: exit 2 with the usage.</summary>
internal sealed class UsageException(string message) : Exception(message);
