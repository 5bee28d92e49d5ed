using System.Collections;
using PalluxEngine.Scene;
using PalluxEngine.Tasks;
using PalluxEngine.UI;

namespace Halden.ScreenLog;

/// <summary>A short message that shows for three seconds of game time.</summary>
public sealed class Tips : SceneComponent
{
    private const float ShowSeconds = 3f;

    public TextLabel? text;

    /// <summary>Each call starts its own timer, so the tip goes 3 s after the earliest call still running.</summary>
    public void ShowTips(string message)
    {
        if (text is not null)
        {
            text.Text = message;
            RectTransform.Of(Owner).SetSizeWithCurrentAnchors(RectAxis.Horizontal, text.PreferredWidth);
        }
        Owner.Activate(true);
        StartTask(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitSeconds(ShowSeconds);
        Owner.Activate(false);
    }
}
