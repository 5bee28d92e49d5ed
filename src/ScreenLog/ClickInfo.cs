namespace Halden.ScreenLog;

/// <summary>One recorded press or item click.</summary>
public class ClickInfo
{
    /// <summary>Scaled game time in seconds when the click was recorded.</summary>
    public float ClickTime;

    /// <summary>What was clicked; the console stores the row's text.</summary>
    public object? Message;
}
