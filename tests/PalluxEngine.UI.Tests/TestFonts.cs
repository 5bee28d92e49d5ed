using PalluxEngine.Text;

namespace PalluxEngine.UI.Tests;

/// <summary>The bundled face, loaded once: parsing a 5 MB collection per test would dominate the run.</summary>
internal static class TestFonts
{
    private static readonly Lazy<Font> s_font = new(() =>
        Font.FromFile(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "wqy-microhei.ttc")));

    public static Font Default => s_font.Value;
}
