/*
 * Opens and closes by switching its owner object's activity, so a hidden panel keeps its last
 * message.
 */
using PalluxEngine.Scene;
using PalluxEngine.UI;

namespace Halden.ScreenLog;

/// <summary>Full view of one console entry.</summary>
public sealed class DetailsPanel : SceneComponent
{
    public TextLabel? text;

    public void ShowDetails(string message)
    {
        Owner.Activate(true);
        // Without a label the panel still opens.
        if (text is not null) text.Text = message;
    }

    public void Hide() => Owner.Activate(false);
}
