/*
 * Compares rebuilding a wrapped plain label with rebuilding a tagged one, so the gap between the
 * two runs is the cost of markup, icons and bars. Setup feeds one cycle of words into two
 * builders, which keeps the visible characters identical, and Create gives both labels the same
 * font, size and rectangle. The benchmarks reuse these two labels, call Rebuild before GetMesh,
 * and return a count so that the work has a used result.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Halden.UI.RichText;
using PalluxEngine;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.UI;

namespace Halden.Bench.UI;

/// <summary>
/// The mesh fill of a rich text of 200 characters with 10 icons and 4 underline or strikeout pairs against the
/// fill of a plain text label showing the same 200 characters, both wrapped in a 600-unit rectangle.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RichTextMeshBench
{
    private const int Characters = 200;
    private TextLabel _plain = null!;
    private RichText _rich = null!;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        var canvas = new SceneObject("Canvas") { LayerName = "UI" };
        canvas.Add<Canvas>();
        string[] words = ["火箭", " plain words ", "，中文排版。", " bold ", "Big", " slanted "];
        var plain = new StringBuilder();
        var rich = new StringBuilder();
        int icons = 0, decorations = 0;
        // The six words hold 39 characters, so five cycles give 195 and two more words finish the
        // 200, the last one cut to three characters by the slice below.
        for (int i = 0; plain.Length < Characters; i++)
        {
            string word = words[i % words.Length];
            word = word[..Math.Min(word.Length, Characters - plain.Length)];
            plain.Append(word);
            bool decorate = i % 4 == 1 && decorations < 4;
            if (decorate)
            {
                rich.Append(decorations % 2 == 0 ? "<material=underline c=#FF0000 h=2 n=link p=x>" : "<material=strikeout h=2>");
                decorations++;
            }
            rich.Append(word);
            if (decorate) rich.Append("</material>");
            // Icons follow words with an even i and reach ten at i = 18; decorations take i = 1,
            // 5, 9 and 13. Both quotas are therefore met well within the 32 words.
            if (i % 2 == 0 && icons < 10)
            {
                rich.Append(icons % 3 == 0 ? "<icon name=coin c=4 n=buy p=1/>" : "<icon name=star w=1.5/>");
                icons++;
            }
        }
        _plain = Create<TextLabel>(canvas, plain.ToString());
        _rich = Create<RichText>(canvas, rich.ToString());
        // Rasterise every glyph once so that both runs measure layout, not the atlas.
        _plain.GetMesh();
        _rich.GetMesh();
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    private static T Create<T>(SceneObject canvas, string text) where T : TextLabel, new()
    {
        T label = UIControls.CreateObject(typeof(T).Name, canvas, new Vector2(600f, 400f)).Owner.Add<T>();
        label.Font = Font.Builtin ?? throw new FileNotFoundException("the built-in font is missing");
        label.FontSize = 20;
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        label.Text = text;
        return label;
    }

    [Benchmark(Baseline = true)]
    public int PlainText()
    {
        _plain.Rebuild();
        return _plain.GetMesh().VertexCount;
    }

    [Benchmark]
    public int RichTextWithIconsAndBars()
    {
        _rich.Rebuild();
        return _rich.GetMesh().VertexCount + _rich.imageInfoList.Count;
    }
}
