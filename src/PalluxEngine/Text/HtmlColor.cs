/*
 * Turns a colour text into a colour: a leading "#" hands it to the hex parser, and other text is
 * looked up in a fixed table of names. The string overload only adds the null check before joining
 * the same path. An unknown name yields false and the default colour, which lets markup parsing
 * leave the tag as plain text.
 */
namespace PalluxEngine.Text;

/// <summary>Colour texts of markup: "#" with 3, 4, 6 or 8 hex digits, or one of the common colour names.</summary>
public static class HtmlColor
{
    public static bool TryParse(ReadOnlySpan<char> text, out Color color)
    {
        if (text.Length > 0 && text[0] == '#') return Color.TryParseHex(text, out color);
        return TryParseName(text, out color);
    }

    public static bool TryParse(string? text, out Color color)
    {
        if (text is null)
        {
            color = default;
            return false;
        }
        return TryParse(text.AsSpan(), out color);
    }

    /// <summary>
    /// Names are compared exactly, with no trimming or case folding, so "red" matches and "Red"
    /// does not.
    /// </summary>
    private static bool TryParseName(ReadOnlySpan<char> name, out Color color)
    {
        uint rgba;
        switch (name)
        {
            case "red": rgba = 0xFF0000FF; break;
            case "cyan": case "aqua": rgba = 0x00FFFFFF; break;
            case "blue": rgba = 0x0000FFFF; break;
            case "darkblue": rgba = 0x0000A0FF; break;
            case "lightblue": rgba = 0xADD8E6FF; break;
            case "purple": rgba = 0x800080FF; break;
            case "yellow": rgba = 0xFFFF00FF; break;
            case "lime": rgba = 0x00FF00FF; break;
            case "fuchsia": case "magenta": rgba = 0xFF00FFFF; break;
            case "white": rgba = 0xFFFFFFFF; break;
            case "silver": rgba = 0xC0C0C0FF; break;
            case "grey": case "gray": rgba = 0x808080FF; break;
            case "black": rgba = 0x000000FF; break;
            case "orange": rgba = 0xFFA500FF; break;
            case "brown": rgba = 0xA52A2AFF; break;
            case "maroon": rgba = 0x800000FF; break;
            case "green": rgba = 0x008000FF; break;
            case "olive": rgba = 0x808000FF; break;
            case "navy": rgba = 0x000080FF; break;
            case "teal": rgba = 0x008080FF; break;
            default:
                color = default;
                return false;
        }
        // Table entries hold red in the highest byte and alpha in the lowest, so orange,
        // 0xFFA500FF, splits into 255, 165, 0 and 255.
        color = Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        return true;
    }
}
