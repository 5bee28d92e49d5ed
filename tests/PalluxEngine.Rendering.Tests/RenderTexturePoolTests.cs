/*
 * Checks how temporary render textures are recycled. RenderTexture.GetTemporary and
 * ReleaseTemporary work on the same pool that Render.TemporaryTextures exposes, so tests may use
 * either route. Reuse is judged by object identity, and Engine.Reset replaces the pool.
 */
namespace PalluxEngine.Rendering.Tests;

public sealed class RenderTexturePoolTests : RenderTest
{
    [Fact]
    public void ReleasedTexturesAreReusedForTheSameSizeAndDepthOnly()
    {
        RenderTexture first = RenderTexture.GetTemporary(512, 512, 32);
        first.WrapMode = TextureWrapMode.Clamp;
        RenderTexture.ReleaseTemporary(first);

        Assert.NotSame(first, RenderTexture.GetTemporary(512, 512, 24));
        Assert.NotSame(first, RenderTexture.GetTemporary(256, 512, 32));
        RenderTexture again = RenderTexture.GetTemporary(512, 512, 32);
        Assert.Same(first, again);
        // A reused texture comes back with its wrap mode reset, so the Clamp set by the previous
        // holder does not leak.
        Assert.Equal(TextureWrapMode.Repeat, again.WrapMode);

        RenderTexturePool pool = Render.TemporaryTextures;
        // Four requests made three textures, since the last one reused the first; none of the
        // three is released at this point.
        Assert.Equal(3, pool.Created);
        Assert.Equal(3, pool.InUse);
    }

    [Fact]
    public void DoubleReleaseAndForeignTexturesAreIgnored()
    {
        RenderTexturePool pool = Render.TemporaryTextures;
        RenderTexture texture = pool.Get(8, 8);
        pool.Release(texture);
        pool.Release(texture);
        pool.Release(new RenderTexture(8, 8));
        pool.Release(null);

        Assert.Equal(1, pool.Free);
        Assert.Equal(0, pool.InUse);
        Assert.Same(texture, pool.Get(8, 8));
        // Had the second release queued the texture twice, two callers would now hold the same
        // one.
        Assert.NotSame(texture, pool.Get(8, 8));
    }

    [Fact]
    public void TrimDestroysTheFreeTextures()
    {
        RenderTexturePool pool = Render.TemporaryTextures;
        RenderTexture texture = pool.Get(4, 4);
        pool.Release(texture);
        pool.Trim();
        Assert.True(texture.IsDestroyed);
        Assert.NotSame(texture, pool.Get(4, 4));
    }

    [Fact]
    public void AFreshWorldHasAFreshPool()
    {
        RenderTexture texture = RenderTexture.GetTemporary(4, 4);
        RenderTexture.ReleaseTemporary(texture);
        Engine.Reset();
        Assert.NotSame(texture, RenderTexture.GetTemporary(4, 4));
    }
}
