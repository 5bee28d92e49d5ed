/*
 * Checks TextSpacing by comparing a label's mesh vertices with and without the effect, so no glyph
 * metrics need to be known. Label makes the text, and QuadOffsets measures one (x, y) shift per
 * quad of four vertices, in text order with line feeds included. The bounce test compares the
 * effect switched on with the effect switched off instead, because the lift depends on game time.
 * The constructor and Dispose both reset the engine, since the expected lifts count game time from
 * zero.
 */
using System.Numerics;
using Halden.Tests.Support;
using PalluxEngine;
using PalluxEngine.Logging;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace Halden.UI.Tests;

using Halden.UI.TextSpacing;

/// <summary>Character, row and bounce offsets that the spacing effect adds to a label's quads.</summary>
public sealed class TextSpacingTests : IDisposable
{
    private readonly SceneObject _canvas;

    public TextSpacingTests()
    {
        Engine.Reset();
        _canvas = new SceneObject("Canvas") { LayerName = "UI" };
        _canvas.Add<Canvas>();
    }

    public void Dispose() => Engine.Reset();

    private TextLabel Label(string text, TextAnchor alignment)
    {
        TextLabel label = UIControls.CreateText(text, parent: _canvas, fontSize: 20);
        label.RectTransform.SizeDelta = new Vector2(400f, 200f);
        label.Alignment = alignment;
        return label;
    }

    /// <summary>Per quad, how far the effect moved its corners (the same for all four, or the test fails).</summary>
    private static Vector2[] QuadOffsets(TextLabel label, Action<TextSpacing> configure)
    {
        UIVertex[] before = label.GetMesh().Vertices.ToArray();
        TextSpacing spacing = label.Owner.Add<TextSpacing>();
        configure(spacing);
        // The settings change after the component is added, so the mesh is marked for a rebuild
        // that uses them.
        label.SetVerticesDirty();
        UIVertex[] after = label.GetMesh().Vertices.ToArray();
        Assert.Equal(before.Length, after.Length);
        var offsets = new Vector2[before.Length / 4];
        for (int q = 0; q < offsets.Length; q++)
        {
            Vector3 d = after[4 * q].Position - before[4 * q].Position;
            offsets[q] = new Vector2(d.X, d.Y);
            for (int c = 1; c < 4; c++)
            {
                Vector3 dc = after[4 * q + c].Position - before[4 * q + c].Position;
                Assert.True(Vector3.Distance(d, dc) < 1e-3f, $"quad {q} corner {c} moved by {dc}, corner 0 by {d}");
            }
        }
        return offsets;
    }

    // Expected x offsets per quad in spacings; "|" marks the quad of a line feed.
    [Theory]
    [InlineData("abcd", TextAnchor.UpperLeft, "0 1 2 3")]
    [InlineData("ab\ncd", TextAnchor.MiddleLeft, "0 1 | 2  0 1")]
    [InlineData("ab\ncd", TextAnchor.LowerRight, "-1 0 | 1  -1 0")]
    [InlineData("ab", TextAnchor.UpperRight, "-2 -1")]
    [InlineData("abcd", TextAnchor.MiddleCenter, "-2 -1 0 1")]
    [InlineData("abcde", TextAnchor.MiddleCenter, "-2.5 -1.5 -0.5 0.5 1.5")]
    [InlineData("x\nabcd\ny", TextAnchor.MiddleCenter, "0 | 1  -1.5 -0.5 0.5 1.5 | 2.5  0")]
    [InlineData("x\nabcde\ny", TextAnchor.UpperCenter, "0 | 1  -2 -1 0 1 2 | 3  0")]
    [InlineData("x\nabcd", TextAnchor.LowerCenter, "0 | 1  -1.5 -0.5 0.5 1.5")]
    public void CharactersMoveApartByTheSpacing(string text, TextAnchor alignment, string expected)
    {
        // Bars only help the reader: "0 1 | 2  0 1" becomes 0, 1, 2, 0, 1, one number per quad.
        float[] spacings = expected.Replace("|", "").Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(float.Parse).ToArray();
        // A lone line and a line among others are expected to differ: centred "abcd" alone starts
        // at -2 spacings (4 / 2), between other lines at -1.5 (3 / 2).
        Vector2[] offsets = QuadOffsets(Label(text, alignment), s => s.CharacterSpacing = 2f);
        Assert.Equal(spacings.Select(s => s * 2f), offsets.Select(o => o.X));
    }

    [Fact]
    public void EachLineMovesDownByItsIndexTimesTheRowSpacing()
    {
        // A line feed moves with the line it ends, and the third line, index 2, goes down by 2 * 3
        // = 6.
        Vector2[] offsets = QuadOffsets(Label("a\nb\nc", TextAnchor.UpperLeft), s => s.RowSpacing = 3f);
        // a, line feed, b, line feed, c
        Assert.Equal([0f, 0f, -3f, -3f, -6f], offsets.Select(o => o.Y));
    }

    /// <summary>
    /// The lifts match sin(time * π / 2): 0.5 gives sin(45°) = 0.7071 and 2 gives sin(180°) = 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.70710677f)]
    [InlineData(2f, 0f)]
    public void TheFirstCharacterBouncesWithGameTime(float time, float lift)
    {
        TextLabel label = Label("abc", TextAnchor.UpperLeft);
        PlayerLoop.Step(time);
        Vector2[] offsets = QuadOffsets(label, _ => { });
        Assert.Equal(0f, offsets[0].Y, 3);
        // The bounce is read in the frame's step, so one more frame sets it before the next rebuild.
        PlayerLoop.Step(0f);
        // The zero-length step leaves game time at the tested value; the rebuild is still needed
        // to bring the new bounce into the vertices.
        label.SetVerticesDirty();
        UIVertex[] bounced = label.GetMesh().Vertices.ToArray();
        // No SetVerticesDirty follows, so the comparison relies on disabling the component to make
        // the label rebuild without it.
        label.Owner.Get<TextSpacing>()!.Enabled = false;
        UIVertex[] flat = label.GetMesh().Vertices.ToArray();
        Assert.Equal(lift, bounced[0].Position.Y - flat[0].Position.Y, 3);
        // Vertex 4 is the first corner of "b", which must stay level while "a" lifts.
        Assert.Equal(0f, bounced[4].Position.Y - flat[4].Position.Y, 3);
    }

    [Fact]
    public void WithoutATextItLogsAndLeavesTheMeshAlone()
    {
        // Opened before the component is added, so an error logged as early as that is caught too.
        using var log = new EngineLog();
        Image image = UIControls.CreateImage(parent: _canvas);
        UIVertex[] before = image.GetMesh().Vertices.ToArray();
        image.Owner.Add<TextSpacing>();
        image.SetVerticesDirty();
        Assert.Equal(before, image.GetMesh().Vertices.ToArray());
        Assert.Contains(("Missing Text component", LogType.Error), log.Entries);
    }

    [Fact]
    public void ItIsListedUnderTheTextMenu()
    {
        var menu = (ComponentMenuAttribute)Attribute.GetCustomAttribute(typeof(TextSpacing), typeof(ComponentMenuAttribute))!;
        Assert.Equal("UI/Text/TextSpacing", menu.Path);
    }
}
