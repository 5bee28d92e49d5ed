namespace Halden.Game.Settings;

/// <summary>The settings in force, loaded from a folder once and saved there on every change.</summary>
public sealed class SettingsStore(string folder)
{
    public string Folder { get; } = folder;

    public GameSettings Current { get; private set; } = SettingsFile.Load(folder);

    /// <summary>Raised after a change was saved: what applies settings (window, sound, aim guide) listens here.</summary>
    public event Action<GameSettings>? Changed;

    public void Change(Func<GameSettings, GameSettings> edit)
    {
        GameSettings next = edit(Current).Normalized();
        if (next == Current) return;
        Current = next;
        SettingsFile.Save(Folder, Current);
        Changed?.Invoke(Current);
    }
}
