namespace Halden.Boot;

/// <summary>The boot's process-wide state; <see cref="Reset"/> returns all of it to how a new process starts.</summary>
internal static class BootSession
{
    public static void Reset()
    {
        HotMain.rootPath = "";
        LoadGame.Forget();
        VersionRecord.Forget();
        BaseConfig.Forget();
        WebConfig.Forget();
        AotGlobalTool.Forget();
        CryptogrphyScheme.Instance.Forget();
        Md5RecordHelper.Forget();
        StringExtend.Forget();
        BootProgress.Reset();
        BootLimits.Forget();
    }
}
