using System.Text.Json.Serialization;

namespace Halden.Game.Settings;

/// <summary>How much of the predicted shot the aim line shows.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<AimGuide>))]
public enum AimGuide
{
    FullPath,
    FirstContact,
    Off,
}

/// <summary>The computer's strength: the menu offers <see cref="Levels.Menu"/>; Classic (the first computer player, quick to choose) only the command line.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<Difficulty>))]
public enum Difficulty
{
    Easy,
    Medium,
    Hard,
    Classic,
}

public static class Levels
{
    /// <summary>The levels a player picks from in the menu and the settings.</summary>
    public static IReadOnlyList<Difficulty> Menu { get; } = [Difficulty.Easy, Difficulty.Medium, Difficulty.Hard];
}

/// <summary>
/// What a player chooses once and keeps: volumes (0 to 1), the aim guide, the name shown on the player's panel,
/// the computer's default strength, the window and the match service's address. <see cref="Normalized"/> brings any value into its range.
/// </summary>
public sealed record GameSettings
{
    public const int MaxNameLength = 20;
    public const int MaxAddressLength = 200;
    public const string DefaultServerAddress = "http://127.0.0.1:5080";
    public const int MinWidth = 800;
    public const int MinHeight = 600;
    public const int MaxWidth = 3440;
    public const int MaxHeight = 1440;

    public float MasterVolume { get; init; } = 0.8f;

    public float EffectsVolume { get; init; } = 1f;

    public AimGuide AimGuide { get; init; } = AimGuide.FullPath;

    /// <summary>The local player's name; empty for "Player 1".</summary>
    public string PlayerName { get; init; } = "";

    public Difficulty DefaultDifficulty { get; init; } = Difficulty.Medium;

    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    public bool Fullscreen { get; init; }

    /// <summary>Where the Online page's matches are played: one address, or several separated by commas.</summary>
    public string ServerAddress { get; init; } = DefaultServerAddress;

    /// <summary>The window sizes the settings screen steps through.</summary>
    public static IReadOnlyList<(int Width, int Height)> WindowSizes { get; } =
        [(800, 600), (1024, 768), (1280, 720), (1600, 900), (1920, 1080), (1920, 1200), (2560, 1080), (2560, 1440), (3440, 1440)];

    /// <summary>Every value in its range: volumes clamped, the name and the address trimmed and cut, the window within the supported sizes.</summary>
    public GameSettings Normalized() => this with
    {
        MasterVolume = Volume(MasterVolume),
        EffectsVolume = Volume(EffectsVolume),
        AimGuide = Enum.IsDefined(AimGuide) ? AimGuide : AimGuide.FullPath,
        PlayerName = Clean(PlayerName, MaxNameLength),
        DefaultDifficulty = Levels.Menu.Contains(DefaultDifficulty) ? DefaultDifficulty : Difficulty.Medium,
        WindowWidth = Math.Clamp(WindowWidth, MinWidth, MaxWidth),
        WindowHeight = Math.Clamp(WindowHeight, MinHeight, MaxHeight),
        ServerAddress = Clean(ServerAddress, MaxAddressLength),
    };

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    private static string Clean(string? text, int maxLength)
    {
        string clean = new([.. (text ?? "").Where(c => !char.IsControl(c))]);
        clean = clean.Trim();
        return clean.Length <= maxLength ? clean : clean[..maxLength].TrimEnd();
    }
}
