/*
 * Checks how graphics fill their meshes, when they refill them and what the canvas hands on for
 * drawing. GetMesh refills only a graphic that is marked dirty: it calls OnPopulateMesh and then
 * lets the MeshEffect components change the result. PlayerLoop.Step does the same for active
 * canvases, and BuildDrawList turns the local meshes into commands with world positions, tint,
 * texture and clip. Tests count fills, read IsVerticesDirty or compare vertices to tell a refill
 * from a reused mesh.
 */
using System.Numerics;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.Timing;

namespace PalluxEngine.UI.Tests;

public class MeshTests : UiTest
{
    private static UIVertex V(float x, float y) => new(new Vector3(x, y, 0), Color.White, Vector2.Zero);

    [Fact]
    public void QuadsReadBackAsVerticesAndAsTriangleStreams()
    {
        var mesh = new MeshBuilder();
        // Corners run from the top left clockwise, so vertex 0 is the top left, 2 the bottom right
        // and 3 the bottom left; other tests here rely on this order.
        mesh.AddQuad([V(0, 1), V(1, 1), V(1, 0), V(0, 0)]);
        mesh.AddQuad([V(2, 1), V(3, 1), V(3, 0), V(2, 0)]);
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(12, mesh.IndexCount);

        var stream = new List<UIVertex>();
        mesh.GetTriangleStream(stream);
        int[] corners = [0, 1, 2, 2, 3, 0];
        Assert.Equal(12, stream.Count);
        // A stream repeats the shared corners, six entries for a quad of four vertices. Entry 7,
        // for example, is vertex 4 * 1 + corners[1] = 5.
        for (int j = 0; j < 12; j++) Assert.Equal(mesh.GetVertex(4 * (j / 6) + corners[j % 6]), stream[j]);

        mesh.SetVertex(5, V(9, 9));
        var vertices = new List<UIVertex>();
        mesh.GetVertices(vertices);
        Assert.Equal(V(9, 9), vertices[5]);

        mesh.SetTriangleStream(stream);
        // Loading a stream shares no vertices: 12 entries become 12 vertices, and 2 and 3 are
        // equal because both hold the first quad's bottom right corner.
        Assert.Equal(12, mesh.VertexCount);
        Assert.Equal(mesh.GetVertex(3), mesh.GetVertex(2));
        // Valid indices end at 11 here, so 12 is the first one refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.AddTriangle(0, 1, 12));
    }

    /// <summary>
    /// Counts fills while the base class still builds the normal mesh, so a test can tell a refill
    /// from a cached result.
    /// </summary>
    private sealed class CountingGraphic : Graphic
    {
        public int Fills;

        protected override void OnPopulateMesh(MeshBuilder mesh)
        {
            Fills++;
            base.OnPopulateMesh(mesh);
        }
    }

    /// <summary>
    /// Together with Double this shows the order of effects, as adding and doubling give different
    /// results when swapped.
    /// </summary>
    private sealed class Shift : MeshEffect
    {
        public override void ModifyMesh(MeshBuilder mesh)
        {
            for (int i = 0; i < mesh.VertexCount; i++)
                mesh.SetVertex(i, mesh.GetVertex(i).WithPosition(mesh.GetVertex(i).Position + new Vector3(10, 0, 0)));
        }
    }

    private sealed class Double : MeshEffect
    {
        public override void ModifyMesh(MeshBuilder mesh)
        {
            for (int i = 0; i < mesh.VertexCount; i++)
                mesh.SetVertex(i, mesh.GetVertex(i).WithPosition(mesh.GetVertex(i).Position * 2));
        }
    }

    [Fact]
    public void MeshEffectsRunInComponentOrderWhileEnabled()
    {
        CountingGraphic graphic = ImageBox<CountingGraphic>("g", 0, 0, 20, 20);
        graphic.Owner.Add<Shift>();
        Double twice = graphic.Owner.Add<Double>();
        // Top-left corner of the 20 x 20 rectangle is (-10, 10): shifted, then doubled.
        Assert.Equal(new Vector3(0, 20, 0), graphic.GetMesh().GetVertex(0).Position);
        // Switching an effect off must itself mark the mesh dirty; otherwise the doubled vertices
        // would be returned again.
        twice.Enabled = false;
        Assert.Equal(new Vector3(0, 10, 0), graphic.GetMesh().GetVertex(0).Position);
    }

    [Fact]
    public void RebuildsAreLazyAndFollowColourAndSizeButNotMoves()
    {
        CountingGraphic graphic = ImageBox<CountingGraphic>("g", 0, 0, 20, 20);
        graphic.GetMesh();
        graphic.GetMesh();
        Assert.Equal(1, graphic.Fills);
        // Vertices are relative to the rectangle, so a move leaves them valid and must not cause a
        // fill.
        graphic.RectTransform.AnchoredPosition += new Vector2(5, 5);
        graphic.GetMesh();
        Assert.Equal(1, graphic.Fills);
        graphic.Color = Color.Red;
        // Two changes before the next read cost a single fill, because they only mark the mesh
        // dirty.
        graphic.Color = Color.Blue;
        graphic.GetMesh();
        Assert.Equal(2, graphic.Fills);
        graphic.RectTransform.SizeDelta = new Vector2(30, 30);
        graphic.GetMesh();
        Assert.Equal(3, graphic.Fills);
    }

    [Fact]
    public void EachFrameRefillsDirtyMeshesOfActiveCanvasesWithoutDrawing()
    {
        CountingGraphic graphic = ImageBox<CountingGraphic>("g", 0, 0, 20, 20);
        PlayerLoop.Step(0.1f);
        Assert.Equal(1, graphic.Fills);
        PlayerLoop.Step(0.1f);
        Assert.Equal(1, graphic.Fills);

        graphic.Color = Color.Red;
        PlayerLoop.Step(0.1f);
        Assert.Equal(2, graphic.Fills);

        // The colour change below marks the mesh dirty, but the frame skips an inactive canvas, so
        // the count stays at 2.
        CanvasObject.Activate(false);
        graphic.Color = Color.Blue;
        PlayerLoop.Step(0.1f);
        Assert.Equal(2, graphic.Fills);
    }

    [Fact]
    public void ALabelRebuildsOnTextFontAndSizeChangesAndWhenItsAtlasIsRebuilt()
    {
        TextLabel label = ImageBox<TextLabel>("t", 0, 0, 300, 60);
        label.Font = TestFonts.Default;
        label.Text = "abc";
        // Three glyphs with four vertices each.
        Assert.Equal(12, label.GetMesh().VertexCount);
        // Every change must set the dirty flag and GetMesh must clear it again, or the next change
        // would prove nothing. The last one goes through the nested FontSettings object and not
        // through a property of the label.
        foreach (Action change in new Action[] { () => label.Text = "abcd", () => label.FontSize = 30, () => label.FontSettings.Alignment = TextAnchor.MiddleCenter })
        {
            change();
            Assert.True(label.IsVerticesDirty);
            label.GetMesh();
            Assert.False(label.IsVerticesDirty);
        }

        // A font instance of its own, so that growing its atlas does not disturb the shared test
        // font.
        Font fresh = Font.FromFile(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "wqy-microhei.ttc"));
        label.Font = fresh;
        label.GetMesh();
        int generation = fresh.AtlasGeneration;
        // While this is set, an atlas rebuild must leave the label clean; after it is reset, the
        // second and larger request must mark the label dirty.
        label.SuppressAtlasRebuiltNotification = true;
        fresh.RequestCharacters("天地玄黄宇宙洪荒日月盈昃辰宿列张", 120);
        Assert.True(fresh.AtlasGeneration > generation, "the atlas grew");
        Assert.False(label.IsVerticesDirty);
        label.SuppressAtlasRebuiltNotification = false;
        generation = fresh.AtlasGeneration;
        fresh.RequestCharacters("寒来暑往秋收冬藏闰余成岁律吕调阳云腾致雨露结为霜金生丽水玉出昆冈", 300);
        Assert.True(fresh.AtlasGeneration > generation, "the atlas grew again");
        Assert.True(label.IsVerticesDirty);
    }

    [Fact]
    public void AFillThatGrowsTheAtlasLeavesItsOwnLabelCleanAndMarksTheOthers()
    {
        Font fresh = Font.FromFile(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "wqy-microhei.ttc"));
        TextLabel other = ImageBox<TextLabel>("other", 0, 0, 300, 60);
        other.Font = fresh;
        other.Text = "ab";
        // Fills this label before the atlas grows, so that it is clean and holds coordinates of
        // the smaller atlas.
        other.GetMesh();
        TextLabel big = ImageBox<TextLabel>("big", 0, 100, 1200, 600);
        big.Font = fresh;
        big.FontSize = 100;
        big.Text = "天地玄黄宇宙洪荒日月盈昃辰宿列张寒来暑往秋收冬藏";
        int generation = fresh.AtlasGeneration;
        // 24 different characters at size 100 make the atlas grow in the middle of this fill. The
        // label being filled must end up clean with coordinates of the new atlas, while the other
        // label must be refilled.
        MeshBuilder mesh = big.GetMesh();
        Assert.True(fresh.AtlasGeneration > generation, "the fill grew the atlas");
        Assert.False(big.IsVerticesDirty);
        Assert.True(other.IsVerticesDirty);
        // The first glyph was placed before the atlas grew; its texture coordinates must be those of the grown atlas.
        Texture2D atlas = fresh.AtlasTexture;
        GlyphInfo first = fresh.GetGlyph('天', 100, bold: false);
        // Vertex 3 is the bottom left corner of the first glyph's quad, which corresponds to
        // AtlasX and AtlasY over the atlas size.
        UIVertex bottomLeft = mesh.GetVertex(3);
        Assert.Equal((float)first.AtlasX / atlas.Width, bottomLeft.Uv0.X);
        Assert.Equal((float)first.AtlasY / atlas.Height, bottomLeft.Uv0.Y);
    }

    [Fact]
    public void ALabelsMeshIsTheGeneratorsQuadsInLayoutUnits()
    {
        CanvasScaler scaler = CanvasObject.Add<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        // The generator works in pixels and the mesh in layout units, so at scale 2 positions and
        // preferred width are halved.
        scaler.ScaleFactor = 2;
        TextLabel label = ImageBox<TextLabel>("t", 0, 0, 300, 60);
        label.Font = TestFonts.Default;
        label.Text = "a b";
        Canvas.UpdateLayout();
        MeshBuilder mesh = label.GetMesh();
        Assert.Equal(2f, label.PixelsPerUnit);
        Assert.Equal(label.TextGenerator.VertexCount, mesh.VertexCount);
        for (int i = 0; i < mesh.VertexCount; i++)
            Assert.Equal(label.TextGenerator.Vertices[i].Position / 2, mesh.GetVertex(i).Position);
        Assert.Equal(label.LayoutGenerator.GetPreferredWidth("a b", label.GetGenerationSettings(Vector2.Zero)) / 2, label.PreferredWidth);

        float wideAtTwo = mesh.GetVertex(1).Position.X - mesh.GetVertex(0).Position.X;
        scaler.ScaleFactor = 3;
        Canvas.UpdateLayout();
        mesh = label.GetMesh();
        // At scale 3 the text is generated for three times the font size instead of stretching the
        // old glyphs.
        Assert.Equal(TestFonts.Default.GetLineHeight(3 * label.FontSize), label.TextGenerator.Lines[0].Height, 3);
        // Division by 3 is not exact in floating point, hence a tolerance where the halved
        // positions above are compared exactly.
        Assert.True(Vector3.Distance(label.TextGenerator.Vertices[1].Position / 3, mesh.GetVertex(1).Position) < 1e-3f);
        // In layout units a glyph keeps about the same width at both scales; one unit is allowed
        // for rounding to pixels.
        Assert.InRange(mesh.GetVertex(1).Position.X - mesh.GetVertex(0).Position.X, wideAtTwo - 1, wideAtTwo + 1);
    }

    [Fact]
    public void DrawCommandsCarryWorldVerticesTextureTintAndClip()
    {
        RectTransform viewport = Box("viewport", CanvasObject, 100, 100, 200, 100);
        viewport.Owner.Add<RectMask>();
        Image inside = ImageBox<Image>("inside", 150, 150, 20, 20, viewport.Owner);
        ImageBox<Image>("outside", 500, 500, 20, 20, viewport.Owner);
        TextLabel label = ImageBox<TextLabel>("label", 0, 0, 100, 40);
        label.Font = TestFonts.Default;
        label.Text = "字";
        inside.Tint = new Color(0.5f, 0.5f, 0.5f, 1);

        var commands = new List<UIDrawCommand>();
        Canvas.BuildDrawList(commands);
        // The image outside the mask gives no command at all, and the remaining ones follow the
        // hierarchy.
        Assert.Equal(new Graphic[] { inside, label }, commands.Select(c => c.Graphic));
        UIDrawCommand first = commands[0];
        Assert.Equal(new Rect(100, 100, 200, 100), first.Clip);
        // The top left corner in world units: x = 150, y = 150 + 20.
        Assert.Equal(new Vector3(150, 170, 0), first.Vertices.Span[0].Position);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), first.Vertices.Span[0].Color);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, first.Indices.ToArray());
        Assert.Null(first.Texture);
        Assert.Same(TestFonts.Default.AtlasTexture, commands[1].Texture);
        // The label is not below the mask, so it has no clip rectangle.
        Assert.Null(commands[1].Clip);
    }

    [Fact]
    public void ImagesMapTheirSpriteOrTextureRectangleOverTheirRectangle()
    {
        var texture = new Texture2D(200, 100);
        Image image = ImageBox<Image>("image", 0, 0, 40, 40);
        image.Sprite = new Sprite(texture, new Rect(50, 25, 100, 50), new Vector2(0.5f));
        MeshBuilder mesh = image.GetMesh();
        // The sprite covers x 50 to 150 of 200 and y 25 to 75 of 100, so u and v both run from
        // 0.25 to 0.75. The top left vertex has the larger v because v grows upwards.
        Assert.Equal(new Vector2(0.25f, 0.75f), mesh.GetVertex(0).Uv0);
        Assert.Equal(new Vector2(0.75f, 0.25f), mesh.GetVertex(2).Uv0);
        Assert.Same(texture, image.MainTexture);
        image.PreserveAspect = true;
        // A 100 x 50 sprite fits a 40 x 40 box as 40 x 20, so its top edge is 10 above the centre
        // instead of 20.
        Assert.Equal(new Vector3(-20, 10, 0), image.GetMesh().GetVertex(0).Position);

        RawImage raw = ImageBox<RawImage>("raw", 0, 0, 40, 40);
        raw.Texture = texture;
        raw.UvRect = new Rect(0.5f, 0, 0.5f, 0.5f);
        Assert.Equal(new Vector2(0.5f, 0.5f), raw.GetMesh().GetVertex(0).Uv0);
        Assert.Equal(new Vector2(1f, 0f), raw.GetMesh().GetVertex(2).Uv0);
    }

    [Fact]
    public void CanvasesDrawBySortOrderThenHierarchy()
    {
        var late = new SceneObject("late").Add<Canvas>();
        var early = new SceneObject("early").Add<Canvas>();
        early.SortOrder = -1;
        var nested = new SceneObject("nested", CanvasObject).Add<Canvas>();
        var found = new List<Canvas>();
        Canvas.CollectInDrawOrder(found);
        // The order -1 comes first; the other two share one sort order and keep the order of the
        // hierarchy. The nested canvas is not listed, as it belongs to its root.
        Assert.Equal(new[] { early, Canvas, late }, found);
        Assert.Same(Canvas, Canvas.RootOf(nested.Owner));
    }
}
