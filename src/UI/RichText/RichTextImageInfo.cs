using System.Globalization;
using System.Numerics;
using PalluxEngine;

namespace Halden.UI.RichText;

/// <summary>One inline icon or one decoration bar of a rich text's layout; both are drawn as child images.</summary>
public class RichTextImageInfo
{
    /// <summary>Sprite path; for an animation the prefix of its frame paths; null for a bar.</summary>
    public string? name;
    public Vector2 size;
    /// <summary>Centre of the image, anchored at the centre of the text rectangle.</summary>
    public Vector2 position;
    public int startVertex;
    public int vertexLength;
    public Color color;
    public float widthScale = 1f;
    public float heightScale = 1f;
    public string? eventName;
    public string? eventParameter;
    /// <summary>Number of animation frames; 0 is a still image.</summary>
    public int count;

    /// <summary>Applies one icon attribute; unknown keys are ignored, numbers that do not parse become 0.</summary>
    public void SetValue(string key, string value)
    {
        switch (key)
        {
            case "w":
                widthScale = RichTextValues.ParseFloat(value);
                break;
            case "h":
                heightScale = RichTextValues.ParseFloat(value);
                break;
            case "n":
                eventName = value;
                break;
            case "p":
                eventParameter = value;
                break;
            case "c":
                count = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int c) ? c : 0;
                break;
        }
    }
}
