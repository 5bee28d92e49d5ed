namespace Halden.Boot;

/// <summary>The boot's iOS SDK entry point; inert in this build (the error dialog leaves iOS running).</summary>
public static class IOSSDK
{
    public static void com_trelwick_aot_SdkQuitGame()
    {
    }
}
