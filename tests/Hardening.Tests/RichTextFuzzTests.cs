using System.Numerics;
using System.Text;
using Halden.UI.RichText;
using PalluxEngine;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace Hardening.Tests;

/// <summary>
/// Random markup, sizes and text settings through the rich text's parser and layout, with sprites that load
/// at once, later or never: every text must lay out, keep its icons inside its vertices, and finish.
/// </summary>
public sealed class RichTextFuzzTests
{
    private static readonly string[] s_pieces =
    [
        "<icon name=", "a", "s", "b<", ">", "/>", " ", "\n", "\r\n", "\t", "<b>", "</b>", "<i>", "<color=red>", "</color>", "<size=40>", "</size>",
        "<material=underline", "<material=strikeout c=#00ff00>", "<material=underline c=#zz n=website p=x>", "</material>", "<material=",
        "w=", "h=", "c=", "n=", "p=", "2", "-3", "0", "99999999", "1e30", "NaN", "x", "中文", "😀", "=", "<", "</", "<icon name=a/>",
        "<icon name=s w=9 h=0/>", "<icon name=anim c=3/>", "<icon name=s c=-1/>", "<icon name=missing/>", "\u0000", "\u200b",
    ];

    [Fact]
    public void RandomMarkupLaysOutAndFinishes()
    {
        int inputs = FuzzBudget.RunWatched("rich text markup", 6161, TimeSpan.FromSeconds(3), 100_000, TimeSpan.FromSeconds(20), (random, index) =>
        {
            if (index % 200 == 0) NewWorld();
            var pending = new List<Action<Sprite?>>();
            RichTextResourceManager.Instance.setLoadSpriteEvent((answer, path) =>
            {
                switch (path.Length % 3)
                {
                    case 0: answer(s_sprite); break;
                    case 1: pending.Add(answer); break;
                }
            });
            var sb = new StringBuilder();
            int pieces = random.Next(1, 40);
            for (int p = 0; p < pieces; p++) sb.Append(s_pieces[random.Next(s_pieces.Length)]);

            RectTransform rect = UIControls.CreateObject("RichText", s_canvas!, new Vector2(random.Next(0, 400), random.Next(0, 200)));
            RichText text = rect.Owner.Add<RichText>();
            text.Font = Font.Builtin;
            text.FontSize = random.Next(0, 48);
            text.Alignment = (TextAnchor)random.Next(9);
            text.HorizontalOverflow = random.Next(2) == 0 ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
            text.VerticalOverflow = random.Next(2) == 0 ? VerticalWrapMode.Truncate : VerticalWrapMode.Overflow;
            text.Text = sb.ToString();
            PlayerLoop.Step(0.016f, 2);
            foreach (Action<Sprite?> answer in pending) answer(random.Next(2) == 0 ? s_sprite : null);
            PlayerLoop.Step(0.016f, 2);
            foreach (RichTextImageInfo info in text.imageInfoList)
                if (info.startVertex < 0 || info.startVertex > text.TextGenerator.VertexCount)
                    throw new InvalidOperationException($"icon at vertex {info.startVertex} of {text.TextGenerator.VertexCount}: {text.Text}");
            World.DestroyNow(text.Owner);
        });
        RichTextResourceManager.Instance.setLoadSpriteEvent(null);
        Engine.Reset();
        Assert.True(inputs > 50, $"only {inputs} inputs ran");
    }

    private static SceneObject? s_canvas;
    private static Sprite? s_sprite;

    private static void NewWorld()
    {
        Engine.Reset();
        s_canvas = new SceneObject("Canvas") { LayerName = "UI" };
        s_canvas.Add<Canvas>();
        new SceneObject("EventSystem").Add<EventSystem>();
        var texture = new Texture2D(4, 4);
        texture.Fill(new Color(1f, 0f, 0f, 1f));
        texture.Apply();
        s_sprite = Sprite.FromTexture(texture);
    }
}
