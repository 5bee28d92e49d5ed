using PalluxEngine;
using PalluxEngine.Text;

namespace Halden.UI.RichText;

/// <summary>What underline and strikeout share: a solid bar of a colour and height, clickable when named.</summary>
public abstract class RichTextBarTag : RichTextTag
{
    public Color color = Color.White;
    public float height = 1f;
    public string? eventName;
    public string? eventParameter;

    /// <summary>Applies one decoration attribute; a colour that does not parse leaves the colour as it was.</summary>
    public override void SetValue(string key, string value)
    {
        switch (key)
        {
            case "c":
                if (HtmlColor.TryParse(value, out Color parsed)) color = parsed;
                break;
            case "h":
                height = RichTextValues.ParseFloat(value);
                break;
            case "n":
                eventName = value;
                break;
            case "p":
                eventParameter = value;
                break;
        }
    }
}
