/*
 * Builds random JSON and version texts from the caller's Random, so the same seed and inputs give
 * the same text again. DataJson, WebConfig and Config list their fields as a key plus a function
 * for its valid value; Object decides per field whether to drop it, call that function or use
 * AnyValue, and Damage may then spoil the finished text. VersionText makes plain text and goes
 * through neither Object nor Damage. Pick and Quote are the shared helpers, and nothing is kept
 * between calls.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Halden.Release;

namespace Hardening.Tests;

/// <summary>
/// Made-up JSON texts for the boot's three configurations: each field absent, valid, or any other value, in any
/// order, sometimes damaged as text afterwards. URLs only ever name the loopback servers of the test.
/// </summary>
internal static partial class TextMaker
{
    /// <summary>
    /// Awkward strings, used raw as a Version text, appended to the CDN address, or quoted as file
    /// names and JSON values. None holds "://", so none names a host by itself.
    /// </summary>
    private static readonly string[] s_strings =
    [
        "", " ", ".", "..", "../escaped.dll", "/tmp/escaped.dll", "a/b.dll", "a\\b.dll", "C:\\x.dll", "\u0000", "中文(dll)！",
        "1.2.7", "1.2", "1.2.7.5", "99999999999.1.1", "1.99999999999.7", "-1.2.3", "01.02.07", "null", "\"", "\\", "%2e%2e%2f",
        "{\"code\":\"200\"}", new string('x', 5000), "\ud800", "\t\n",
    ];

    /// <summary>
    /// Plain versions beside near misses: a missing part, a trailing slash, a negative part, the
    /// largest int 2147483647 and parts too large for an int. No entry may be empty, since Damaged
    /// needs a character to work on.
    /// </summary>
    private static readonly string[] s_versions =
        ["1.2.7", "1.2.9", "1.3.9", "0.0.0", "0.1.0", "1.2.7/", "1.2", "99999999999.1.1", "1.99999999999.1", "1.2.99999999999", "01.02.07", "2147483647.2.7", "1.2.-7"];

    public static string DataJson(Random random, string httpUrl) => Damage(random, Object(random,
    [
        ("gameId", () => "7"),
        ("channel", () => Quote(random.Next(2) == 0 ? "store7" : "HUAWEI_store")),
        ("gameWebCfgInterface", () => Quote(CdnHost.WebConfigPath)),
        ("httpUrl", () => Quote(random.Next(4) == 0 ? "http://127.0.0.1:1/" : httpUrl)),
        ("resUrlBlock", () => Quote("b2")),
    ]));

    /// <summary>A Version file's text: a version (or near one), padded, repeated or damaged.</summary>
    public static string VersionText(Random random) => random.Next(6) switch
    {
        0 => Pick(random, s_strings),
        1 => " \n" + Pick(random, s_versions) + "\r\n",
        2 => Pick(random, s_versions) + Pick(random, s_versions),
        3 => RandomText(random),
        _ => Damaged(random, Pick(random, s_versions)),
    };

    /// <summary>A web configuration reply whose dllUrl leads to <paramref name="cdn"/> when it names a host at all.</summary>
    public static string WebConfig(Random random, string cdn)
    {
        // One in five has no host, one in five puts an awkward string after the address, and the
        // other three put a version there. It is drawn before Object runs, so the draws are used
        // up even when the field is then dropped.
        string dllUrl = random.Next(5) switch
        {
            0 => Pick(random, s_versions),
            1 => cdn + Pick(random, s_strings),
            _ => cdn + Pick(random, s_versions),
        };
        string data = Object(random, [("dllUrl", () => Quote(dllUrl))]);
        return Damage(random, Object(random,
        [
            ("code", () => random.Next(4) == 0 ? Pick(random, ["200", "\"500\"", "\"200 \"", "\"\""]) : "\"200\""),
            ("data", () => data),
        ]));
    }

    /// <summary>A config.json text naming the files of <paramref name="release"/>, or others.</summary>
    public static string Config(Random random, ReleaseManifest release)
    {
        // Each list gets its own kind first and the other kind second, so that Entries can slip in
        // a file of the wrong kind. The release needs files of both kinds, because Pick throws on
        // an empty array.
        ReleaseFile[] metadata = [.. release.Files.Where(f => f.Kind == ReleaseFileKind.Metadata)];
        ReleaseFile[] assemblies = [.. release.Files.Where(f => f.Kind == ReleaseFileKind.Assembly)];
        return Damage(random, Object(random,
        [
            ("version", () => Quote(Pick(random, s_versions))),
            ("FixEntranceDll", () => Entries(random, assemblies, metadata)),
            ("FixMateDataDll", () => Entries(random, metadata, assemblies)),
        ]));
    }

    private static string Entries(Random random, ReleaseFile[] own, ReleaseFile[] others)
    {
        var items = new List<string>();
        int count = random.Next(4);
        for (int i = 0; i < count; i++)
        {
            // Drawn once per entry, so a valid name and a valid MD5 in it belong to the same file.
            ReleaseFile file = random.Next(4) == 0 ? Pick(random, others) : Pick(random, own);
            items.Add(Object(random,
            [
                ("hotFixName", () => Quote(random.Next(4) == 0 ? Pick(random, s_strings) : file.StoredName)),
                ("hotFixMd5", () => Quote(random.Next(5) == 0 ? new string('0', 32) : file.Md5)),
            ]));
        }
        // Entries made by Object are often incomplete, so half of the empty draws become the full
        // list with exact names and hashes: 1 in 4 times 1 in 2, or 1 in 8. The other half stay
        // [].
        if (count == 0 && random.Next(2) == 0) items.AddRange(own.Select(f => $"{{\"hotFixName\":{Quote(f.StoredName)},\"hotFixMd5\":{Quote(f.Md5)}}}"));
        return "[" + string.Join(",", items) + "]";
    }

    /// <summary>An object whose fields are each absent, valid, or any other value, shuffled, a key sometimes repeated.</summary>
    private static string Object(Random random, (string Key, Func<string> Valid)[] fields)
    {
        var members = new List<string>();
        foreach ((string key, Func<string> valid) in fields)
        {
            // Of the 20 rolls, 0 and 1 drop the field, 2 to 12 give the valid value and 13 to 19
            // any value. Roll 18 also repeats the key with a second value, and roll 19 writes the
            // key in capitals.
            int roll = random.Next(20);
            if (roll < 2) continue;
            string value = roll < 13 ? valid() : AnyValue(random, 0);
            members.Add(Quote(roll == 19 ? key.ToUpperInvariant() : key) + ":" + value);
            if (roll == 18) members.Add(Quote(key) + ":" + AnyValue(random, 0));
        }
        // The span covers the list's own storage, so this shuffles in place; the list must not
        // grow while the span is in use.
        random.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(members));
        return "{" + string.Join(",", members) + "}";
    }

    /// <summary>
    /// Past depth 2 the draw stops at 5, which leaves out arrays and objects, so nesting ends after
    /// three levels.
    /// </summary>
    private static string AnyValue(Random random, int depth) => random.Next(depth > 2 ? 6 : 8) switch
    {
        0 => "null",
        1 => random.Next(2) == 0 ? "true" : "false",
        2 => Pick(random, ["0", "-1", "1e308", "1.5", "9223372036854775808", "-0"]),
        3 or 4 => Quote(Pick(random, s_strings)),
        5 => Quote(RandomText(random)),
        6 => "[" + string.Join(",", Enumerable.Range(0, random.Next(3)).Select(_ => AnyValue(random, depth + 1))) + "]",
        _ => "{" + string.Join(",", Enumerable.Range(0, random.Next(3)).Select(i => Quote("k" + i) + ":" + AnyValue(random, depth + 1))) + "}",
    };

    /// <summary>Sometimes damages the text: a character changed, dropped or added, the end cut, junk after it, a byte order mark.</summary>
    private static string Damage(Random random, string text)
    {
        if (text.Length == 0 || random.Next(3) != 0) return text;
        string damaged = Damaged(random, text);
        // A changed host name would send the boot to a resolver the test cannot answer for.
        return Hosts().Matches(damaged).All(m => Loopback().IsMatch(m.Groups[1].Value)) ? damaged : text;
    }

    private static string Damaged(Random random, string text)
    {
        var b = new StringBuilder(text);
        // The text must not be empty: the index would be 0 with no character there to change or
        // remove.
        int at = random.Next(b.Length);
        switch (random.Next(6))
        {
            case 0: b[at] = (char)random.Next(32, 127); break;
            case 1: b.Remove(at, 1); break;
            case 2: b.Insert(at, Pick(random, ["{", "}", "[", "]", ",", ":", "\"", "\\", "\u0000", "\ufeff"])); break;
            // Cuts from the chosen place on, so place 0 leaves an empty text.
            case 3: b.Length = at; break;
            case 4: b.Append(Pick(random, [" ", "}", "x", "{}", "\n\n"])); break;
            default: b.Insert(0, '\ufeff'); break;
        }
        return b.ToString();
    }

    private static string RandomText(Random random)
    {
        var chars = new char[random.Next(12)];
        // Code units below 0x3000 lie under the surrogate range, so the text is valid UTF-16.
        for (int i = 0; i < chars.Length; i++) chars[i] = (char)random.Next(1, 0x3000);
        return new string(chars).Replace("://", ":/", StringComparison.Ordinal);
    }

    /// <summary>
    /// Captures what follows :// up to a slash, quote or backslash. It finds addresses inside JSON
    /// because Quote leaves slashes unescaped.
    /// </summary>
    [GeneratedRegex(@"://([^/""\\]*)")]
    private static partial Regex Hosts();

    [GeneratedRegex(@"^127\.0\.0\.1:\d+$")]
    private static partial Regex Loopback();

    private static string Quote(string text) => JsonSerializer.Serialize(text);

    private static T Pick<T>(Random random, T[] items) => items[random.Next(items.Length)];
}
