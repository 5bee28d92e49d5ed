using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using PalluxEngine.Text;

namespace Halden.Bench.UI;

/// <summary>
/// Populating a 1,000-character text (Chinese and Latin, wrapped at 800 units) with rich-text tags against
/// populating the same tag-free text. Both draw the same 1,000 quads; the difference is the markup pass.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TextPopulateBench
{
    private const int Characters = 1000;
    private readonly TextGenerator _generator = new();
    private TextGenerationSettings _settings;
    private string _plain = "";
    private string _tagged = "";

    [GlobalSetup]
    public void Setup()
    {
        _settings = new TextGenerationSettings
        {
            Font = Font.Builtin ?? throw new FileNotFoundException("the built-in font is missing"),
            FontSize = 20,
            GenerationExtents = new Vector2(800, 2000),
            HorizontalOverflow = HorizontalWrapMode.Wrap,
            VerticalOverflow = VerticalWrapMode.Overflow,
        };
        (string Open, string Text, string Close)[] pieces =
        [
            ("<color=#FF8800>", "火箭", "</color>"),
            ("", " plain words ", ""),
            ("<b>", "bold", "</b>"),
            ("", "，中文排版。", ""),
            ("<size=28>", "Big", "</size>"),
            ("<i>", " slanted ", "</i>"),
            ("<color=red>", "红色", "</color>"),
            ("", "\n", ""),
        ];
        var plain = new StringBuilder();
        var tagged = new StringBuilder();
        for (int i = 0; plain.Length < Characters; i++)
        {
            var (open, text, close) = pieces[i % pieces.Length];
            text = text[..Math.Min(text.Length, Characters - plain.Length)];
            plain.Append(text);
            tagged.Append(open).Append(text).Append(close);
        }
        _plain = plain.ToString();
        _tagged = tagged.ToString();
        // Rasterise every glyph once so that both runs measure layout, not the atlas.
        _generator.Populate(_tagged, _settings);
        _generator.Populate(_plain, _settings);
    }

    [Benchmark(Baseline = true)]
    public int WithoutTags()
    {
        _generator.Populate(_plain, _settings);
        return _generator.VertexCount;
    }

    [Benchmark]
    public int WithTags()
    {
        _generator.Populate(_tagged, _settings);
        return _generator.VertexCount;
    }
}
