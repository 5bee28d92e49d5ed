/*
 * Checks the pixel storage of Texture2D, copying from a render texture, release on destruction,
 * and sprite coordinates. Pixels are addressed from the bottom row up, and writes can be read back
 * at once, while the version moves only on Apply. Reading from a render texture goes through the
 * static RenderTexture.Active, which the test sets and clears around the copy.
 */
namespace PalluxEngine.Rendering.Tests;

public sealed class TextureTests : RenderTest
{
    [Fact]
    public void PixelsRoundTripAndApplyBumpsTheVersion()
    {
        var texture = new Texture2D(4, 3);
        int version = texture.Version;
        texture.SetPixel(1, 2, new Color(1, 0.5f, 0, 1));
        // A write outside the 4 × 3 texture is accepted without an exception.
        texture.SetPixel(9, 9, Color.Red);

        // Channels are kept as bytes, so 0.5 comes back as 128/255; comparing with the colour
        // first written would fail.
        Assert.Equal(Color.FromBytes(255, 128, 0), texture.GetPixel(1, 2));
        Assert.Equal(Color.Clear, texture.GetPixel(0, 0));
        Assert.Equal(version, texture.Version);
        texture.Apply();
        Assert.Equal(version + 1, texture.Version);
    }

    [Theory]
    [InlineData(TextureWrapMode.Repeat, -1, 3)]
    [InlineData(TextureWrapMode.Repeat, 5, 1)]
    [InlineData(TextureWrapMode.Clamp, -1, 0)]
    [InlineData(TextureWrapMode.Clamp, 5, 3)]
    public void ReadsOutsideTheTextureFollowTheWrapMode(TextureWrapMode mode, int x, int expectedX)
    {
        var texture = new Texture2D(4, 1) { WrapMode = mode };
        // Red is ten times the column, so the colour read tells which column was used. For x = 5,
        // Repeat gives 5 − 4 = 1 (red 10) and Clamp gives 3 (red 30).
        for (int i = 0; i < 4; i++) texture.SetPixel(i, 0, Color.FromBytes((byte)(i * 10), 0, 0));
        Assert.Equal(Color.FromBytes((byte)(expectedX * 10), 0, 0), texture.GetPixel(x, 0));
    }

    [Fact]
    public void SetPixelsFillsABlockBottomRowFirst()
    {
        var texture = new Texture2D(3, 3);
        texture.SetPixels(1, 1, 2, 2, [Color.Red, Color.Green, Color.Blue, Color.White]);
        Assert.Equal(Color.Red, texture.GetPixel(1, 1));
        Assert.Equal(Color.Green, texture.GetPixel(2, 1));
        Assert.Equal(Color.Blue, texture.GetPixel(1, 2));
        Assert.Equal(Color.Clear, texture.GetPixel(0, 0));
        // A block from 2 with size 2 would end at 4 in a texture of 3. Unlike SetPixel, SetPixels
        // throws for this.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixels(2, 2, 2, 2, new Color[4]));
    }

    [Fact]
    public void ReadPixelsCopiesFromTheActiveRenderTextureToAnOffsetAndSkipsWhatFallsOutside()
    {
        var target = new RenderTexture(8, 8);
        IRenderBackend backend = Render.Backend;
        backend.BeginTarget(target);
        backend.Clear(Color.Red);
        backend.DrawTriangles(Quad(0, 0, 4, 8, Color.Blue), null, null, null);
        backend.EndTarget();

        var copy = new Texture2D(12, 12);
        RenderTexture.Active = target;
        // Source (0, 0) lands on (2, 6). Eight rows from 6 would end at 13, but the copy has 12,
        // so source rows 6 and 7 are dropped.
        copy.ReadPixels(new Rect(0, 0, 8, 8), 2, 6);
        RenderTexture.Active = null;

        Assert.Equal(Color.Blue, copy.GetPixel(2, 6));
        Assert.Equal(Color.Blue, copy.GetPixel(5, 11));
        // Copy column 6 is source column 4, the first one the blue quad left red.
        Assert.Equal(Color.Red, copy.GetPixel(6, 6));
        Assert.Equal(Color.Red, copy.GetPixel(9, 11));
        Assert.Equal(Color.Clear, copy.GetPixel(1, 6));
        Assert.Equal(Color.Clear, copy.GetPixel(10, 6));
        Assert.Equal(Color.Clear, copy.GetPixel(4, 5));
    }

    [Fact]
    public void DestroyingATextureTellsItsListenersOnce()
    {
        var texture = new Texture2D(2, 2) { BackendHandle = new object() };
        int released = 0;
        texture.Released += _ => released++;
        texture.Destroy();
        // The second call must neither raise Released again nor throw.
        texture.Destroy();
        Assert.True(texture.IsDestroyed);
        Assert.Null(texture.BackendHandle);
        Assert.Equal(1, released);
    }

    [Fact]
    public void SpriteOuterUvIsItsRectangleInTextureCoordinates()
    {
        var atlas = new Texture2D(200, 100);
        var sprite = new Sprite(atlas, new Rect(50, 25, 100, 50), new System.Numerics.Vector2(0.5f, 0.5f));
        // 50/200 and 25/100 give the lower corner, 150/200 and 75/100 the upper one. The next
        // rectangle ends at 250 in a texture 200 wide and is refused.
        Assert.Equal(new System.Numerics.Vector4(0.25f, 0.25f, 0.75f, 0.75f), sprite.OuterUV);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(atlas, new Rect(150, 0, 100, 10), default));
    }
}
