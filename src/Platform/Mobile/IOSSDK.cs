namespace Halden.MobileUpgrade.Runtime.AOT.SDK;

/// <summary>The upgrade module's iOS SDK entry points; inert in this build.</summary>
public static class IOSSDK
{
    public static void pCallAssetUnZip(string zipFile, string targetPath)
    {
    }

    public static void pGotoUrl(string tipWords, string okWords, string channelApkUrl)
    {
    }

    public static void pSdkQuitGame(string quitInfo)
    {
    }
}
