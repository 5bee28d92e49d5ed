using System.Globalization;
using System.Numerics;
using Halden.Boot;
using PalluxEngine.Scene;
using PalluxEngine.UI;

namespace Halden.Desktop;

/// <summary>
/// The loading screen's bar: its fill follows the boot's progress (bytes when known, else files) and its
/// caption names the phase with files and bytes done of the total.
/// </summary>
public sealed class LoadingProgressBar : SceneComponent
{
    public RectTransform? Fill { get; set; }
    public TextLabel? Caption { get; set; }

    /// <summary>The share of the work done, 0 to 1, that the fill shows.</summary>
    public float Fraction { get; private set; }

    public override void OnCreate()
    {
        BootProgress.Changed += Show;
        Show(BootProgress.Current);
    }

    public override void OnDestroy() => BootProgress.Changed -= Show;

    public static float FractionOf(BootProgressInfo info) =>
        info.BytesTotal > 0 ? Math.Clamp((float)info.BytesDone / info.BytesTotal, 0f, 1f)
        : info.FilesTotal > 0 ? Math.Clamp((float)info.FilesDone / info.FilesTotal, 0f, 1f)
        : 0f;

    public static string CaptionOf(BootProgressInfo info) => info.Phase.Length == 0
        ? "Starting…"
        : string.Format(CultureInfo.InvariantCulture, "{0}  {1}/{2} files  {3:0.0}/{4:0.0} KiB",
            info.Phase, info.FilesDone, info.FilesTotal, info.BytesDone / 1024.0, info.BytesTotal / 1024.0);

    private void Show(BootProgressInfo info)
    {
        Fraction = FractionOf(info);
        if (Fill is not null) Fill.AnchorMax = new Vector2(Fraction, 1f);
        if (Caption is not null) Caption.Text = CaptionOf(info);
    }
}
