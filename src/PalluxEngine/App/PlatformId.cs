namespace PalluxEngine.App;

/// <summary>The platform the application runs on.</summary>
public enum PlatformId
{
    WindowsPlayer,
    LinuxPlayer,
    OSXPlayer,
    Android,
    IPhone,
    WindowsEditor,
    LinuxEditor,
    OSXEditor,
}
