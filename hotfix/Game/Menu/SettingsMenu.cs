/*
 * Fills a menu list with one row per setting, each tied to the settings store. Captions are
 * functions that read store.Current whenever the list refreshes, so a change shows without
 * rebuilding the rows. Changes go through store.Change as a function from the present settings to
 * an altered copy. The stepping rows have no activate action, so a click falls through to a step
 * of +1 while Enter leaves them alone.
 */
using System.Globalization;
using Halden.Game.Settings;

namespace Halden.Game.Menu;

/// <summary>The settings as menu rows: ←/→ (or a click) step a value, Enter on the name or the server address edits it; each change is saved at once.</summary>
public static class SettingsMenu
{
    public const string Title = "Settings";

    public static void Fill(MenuList list, SettingsStore store, Action back)
    {
        list.Clear();
        list.Back = back;
        list.Add(() => $"Master volume: {Percent(store.Current.MasterVolume)}", null,
            d => store.Change(s => s with { MasterVolume = Step(s.MasterVolume, d) }));
        list.Add(() => $"Effects volume: {Percent(store.Current.EffectsVolume)}", null,
            d => store.Change(s => s with { EffectsVolume = Step(s.EffectsVolume, d) }));
        list.Add(() => $"Aim guide: {AimText(store.Current.AimGuide)}", null,
            d => store.Change(s => s with { AimGuide = Cycle(Enum.GetValues<AimGuide>(), s.AimGuide, d) }));
        MenuItem name = list.Add(() => $"Player name: {(store.Current.PlayerName.Length > 0 ? store.Current.PlayerName : "(Player 1)")}", null);
        // The setter runs in each frame that alters the text, not once at the end, so Esc stops
        // the typing but does not restore the earlier name.
        name.Edit = (() => store.Current.PlayerName, text => store.Change(s => s with { PlayerName = text }), GameSettings.MaxNameLength);
        list.Add(() => $"Computer level: {store.Current.DefaultDifficulty}", null,
            d => store.Change(s => s with { DefaultDifficulty = Cycle(Levels.Menu, s.DefaultDifficulty, d) }));
        list.Add(() => $"Window size: {store.Current.WindowWidth} × {store.Current.WindowHeight}", null,
            d => store.Change(s => NextSize(s, d)));
        // With two states both directions do the same, so the step is ignored.
        list.Add(() => $"Fullscreen: {(store.Current.Fullscreen ? "on" : "off")}", null,
            _ => store.Change(s => s with { Fullscreen = !s.Fullscreen }));
        MenuItem server = list.Add(() => $"Server: {(store.Current.ServerAddress.Length > 0 ? store.Current.ServerAddress : "(none)")}", null);
        server.Edit = (() => store.Current.ServerAddress, text => store.Change(s => s with { ServerAddress = text }), GameSettings.MaxAddressLength);
        list.Add("Back", back);
    }

    public static string AimText(AimGuide guide) => guide switch
    {
        AimGuide.FullPath => "full path",
        AimGuide.FirstContact => "first contact only",
        _ => "off",
    };

    /// <summary>
    /// Rounds before the cast, which would otherwise cut a product just under a whole number down
    /// by one.
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Clamping keeps the ends fixed, so 0.95 stepped up gives 1, and rounding stops float error
    /// building up over repeated steps.
    /// </summary>
    private static float Step(float v, int direction) => MathF.Round(Math.Clamp(v + direction * 0.1f, 0f, 1f), 2);

    /// <summary>
    /// Adding the count before the remainder lets a step of −1 wrap: from index 0 of three values,
    /// (0 − 1 + 3) % 3 = 2. A value not in the list counts as index 0. The list must not be empty.
    /// </summary>
    private static T Cycle<T>(IReadOnlyList<T> values, T value, int direction) where T : struct, Enum
    {
        int i = Math.Max(0, values.ToList().IndexOf(value));
        return values[(i + direction + values.Count) % values.Count];
    }

    private static GameSettings NextSize(GameSettings s, int direction)
    {
        IReadOnlyList<(int Width, int Height)> sizes = GameSettings.WindowSizes;
        // A window size that matches no entry is treated as the first, so stepping right from it
        // gives the second.
        int i = 0;
        for (int k = 0; k < sizes.Count; k++)
        {
            if (sizes[k].Width == s.WindowWidth && sizes[k].Height == s.WindowHeight) i = k;
        }

        (int w, int h) = sizes[(i + direction + sizes.Count) % sizes.Count];
        return s with { WindowWidth = w, WindowHeight = h };
    }
}
