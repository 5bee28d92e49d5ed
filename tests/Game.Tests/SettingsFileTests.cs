/*
 * Exercises SettingsFile against real files in a temporary folder made for each test. The tests
 * put a file, a folder or nothing at SettingsPath, call Load or Save, and then check the returned
 * settings, what is left on disk and what was logged. An EngineLog collects the messages and has
 * to be opened before the call under test. The engine is reset before and after each test because
 * its state is shared by the whole process.
 */
using System.Text;
using Halden.Game.Settings;
using Halden.Tests.Support;
using PalluxEngine;
using PalluxEngine.Logging;

namespace Halden.Game.Tests;

/// <summary>The settings file on disk: defaults when it is missing or bad, one warning, the bad file kept, atomic saves.</summary>
public sealed class SettingsFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("game-settings").FullName;

    public SettingsFileTests() => Engine.Reset();

    public void Dispose()
    {
        Engine.Reset();
        Directory.Delete(_folder, true);
    }

    private string SettingsPath => SettingsFile.PathIn(_folder);

    // The cases are named in the test data and made in the test: a test case's arguments are serialized at
    // discovery, and a megabyte array would be sent and stored element by element.
    private static readonly Dictionary<string, Func<byte[]>> s_badForms = new()
    {
        ["empty"] = () => [],
        ["truncated"] = () => Encoding.UTF8.GetBytes("{\"masterVolume\": 0.5, \"aimGu"),
        ["wrong types"] = () => Encoding.UTF8.GetBytes("{\"masterVolume\": \"loud\", \"fullscreen\": 3}"),
        ["a name that is a number"] = () => Encoding.UTF8.GetBytes("{\"playerName\": 42}"),
        ["not an object"] = () => Encoding.UTF8.GetBytes("[1, 2, 3]"),
        ["null"] = () => Encoding.UTF8.GetBytes("null"),
        ["binary"] = () => [0xFF, 0xFE, 0x00, 0x7B, 0x80, 0x81],
        ["deeply nested"] = () => Encoding.UTF8.GetBytes("{\"x\":" + new string('[', 200) + new string(']', 200) + "}"),
        ["huge"] = () => Encoding.UTF8.GetBytes("{\"playerName\": \"" + new string('a', 2 * 1024 * 1024) + "\"}"),
    };

    /// <summary>
    /// Hands the runner just the names; the test looks up the bytes by name.
    /// </summary>
    public static TheoryData<string> BadForms => [.. s_badForms.Keys];

    [Theory]
    [MemberData(nameof(BadForms))]
    public void ABadFileGivesTheDefaultsOneWarningAndIsKeptAside(string form)
    {
        byte[] content = s_badForms[form]();
        File.WriteAllBytes(SettingsPath, content);
        // Opened before Load so that the warning is caught.
        using var log = new EngineLog();

        GameSettings settings = SettingsFile.Load(_folder);

        // Settings compare by value, so this covers all their properties at once: a file with one
        // good value, like the truncated one, still gives nothing but defaults.
        Assert.Equal(new GameSettings(), settings);
        (string Message, LogType Type)[] warnings = [.. log.Entries.Where(e => e.Type == LogType.Warning)];
        Assert.True(warnings.Length == 1, $"{form}: {warnings.Length} warnings");
        Assert.Contains(SettingsPath, warnings[0].Message);
        // The bad file is moved, not copied: its exact bytes are found under BadSuffix and nothing
        // remains at the old path. The next start then finds no file and stays silent.
        Assert.Equal(content, File.ReadAllBytes(SettingsPath + SettingsFile.BadSuffix));
        Assert.False(File.Exists(SettingsPath), $"{form}: the bad file is still read at the next start");
    }

    [Fact]
    public void AMissingFileGivesTheDefaultsSilently()
    {
        using var log = new EngineLog();

        Assert.Equal(new GameSettings(), SettingsFile.Load(_folder));
        // A first start is normal, so not even an information message is expected.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void AFolderInThePlaceOfTheFileGivesTheDefaultsAndAWarning()
    {
        // A folder at this path makes both reading and writing fail. Load must answer with
        // defaults and one warning, and Save with false, neither with an exception.
        Directory.CreateDirectory(SettingsPath);
        using var log = new EngineLog();

        Assert.Equal(new GameSettings(), SettingsFile.Load(_folder));
        Assert.Single(log.Entries, e => e.Type == LogType.Warning);
        Assert.False(SettingsFile.Save(_folder, new GameSettings()));
    }

    [Fact]
    public void SavedSettingsLoadBackAndNoTemporaryFileIsLeft()
    {
        var chosen = new GameSettings
        {
            MasterVolume = 0.3f,
            EffectsVolume = 0.6f,
            AimGuide = AimGuide.FirstContact,
            PlayerName = "Ada",
            DefaultDifficulty = Difficulty.Hard,
            WindowWidth = 1920,
            WindowHeight = 1200,
            Fullscreen = true,
        };
        // An older file is already there, so the save has to replace it, not just create one.
        File.WriteAllText(SettingsPath, "{\"masterVolume\": 1}");

        Assert.True(SettingsFile.Save(_folder, chosen));

        Assert.Equal(chosen, SettingsFile.Load(_folder));
        // The settings file must be the sole file in the folder, which rules out a leftover from
        // the atomic save.
        Assert.Equal([SettingsPath], Directory.GetFiles(_folder));
        // Enums are stored by name, not by number.
        Assert.Contains("\"aimGuide\": \"FirstContact\"", File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void ValuesOutOfRangeAreBroughtIntoRangeAndMissingOnesKeepTheirDefaults()
    {
        // Each value is repaired on its own and the file is not treated as bad. Volume 7 becomes 1
        // and -1 becomes 0; the name is trimmed first and then cut to 20 characters; width 100000
        // falls to MaxWidth and height 10 rises to MinHeight. The undefined aimGuide 9 turns into
        // FullPath, and the unknown property is ignored.
        File.WriteAllText(SettingsPath, """{"masterVolume": 7, "effectsVolume": -1, "playerName": "  A very long name that goes on and on  ", "windowWidth": 100000, "windowHeight": 10, "aimGuide": 9, "unknown": true}""");

        GameSettings settings = SettingsFile.Load(_folder);

        Assert.Equal(1f, settings.MasterVolume);
        Assert.Equal(0f, settings.EffectsVolume);
        Assert.Equal("A very long name tha", settings.PlayerName);
        Assert.Equal((GameSettings.MaxWidth, GameSettings.MinHeight), (settings.WindowWidth, settings.WindowHeight));
        Assert.Equal(AimGuide.FullPath, settings.AimGuide);
        // Difficulty and Fullscreen are absent from the file, so these are their defaults.
        Assert.Equal(Difficulty.Medium, settings.DefaultDifficulty);
        Assert.False(settings.Fullscreen);
    }
}
