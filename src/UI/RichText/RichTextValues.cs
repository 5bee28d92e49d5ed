using System.Globalization;

namespace Halden.UI.RichText;

internal static class RichTextValues
{
    /// <summary>An attribute number in the invariant culture; text that does not parse is 0.</summary>
    public static float ParseFloat(string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : 0f;
}
