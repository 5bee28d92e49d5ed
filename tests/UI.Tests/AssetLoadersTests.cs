/*
 * Tests the shader and sprite loaders that AssetLoaders.Install registers, and the PNG reader and
 * writer, against real files in a temporary folder. xUnit builds a new instance for each test, so
 * constructor, test and Dispose run in that order, each time with a new folder. Loader tests ask
 * through the singleton managers and gather the answers in lists, which shows how often a callback
 * ran as well as what it got. The PNG tests use Raylib's own codec as an independent check; rows
 * have to be turned over for it, because textures here count y from the bottom and Raylib from the
 * top.
 */
using Halden.Tests.Support;
using Halden.UI.Assets;
using Halden.UI.RichText;
using PalluxEngine;
using PalluxEngine.Logging;
using PalluxEngine.Rendering;
using PalluxEngine.Resources;
using Raylib = Raylib_cs.Raylib;
using Image = Raylib_cs.Image;
using PixelFormat = Raylib_cs.PixelFormat;

namespace Halden.UI.Tests;

/// <summary>The asset-folder loaders and the PNG decoder behind the sprite loader.</summary>
public sealed class AssetLoadersTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ui-assets").FullName;

    public AssetLoadersTests() => Engine.Reset();

    public void Dispose()
    {
        // The managers are singletons that outlive the test, so a handler left in place could
        // answer requests of the next one.
        RuntimeLoaderManager.Instance.setLoadShaderEvent(null);
        RichTextResourceManager.Instance.setLoadSpriteEvent(null);
        Engine.Reset();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Returns what the callback received by the time LoadSprite came back. Wrapping the result in
    /// Assert.Single therefore fails when the callback is late, skipped or run twice.
    /// </summary>
    private static List<Sprite?> Request(string path)
    {
        var answers = new List<Sprite?>();
        RichTextResourceManager.Instance.LoadSprite(path, answers.Add);
        return answers;
    }

    [Fact]
    public void InstalledLoadersAnswerShadersAndSpritesFromTheAssetsFolder()
    {
        AssetLoaders.Install();
        var shaders = new List<Shader?>();
        RuntimeLoaderManager.Instance.LoadShader("Unlit/UIFlowTex", shaders.Add, false);
        RuntimeLoaderManager.Instance.LoadShader("Unlit/Nothing", shaders.Add, false);
        Assert.Equal("Unlit/UIFlowTex", shaders[0]?.Name);
        Assert.Null(shaders[1]);

        Sprite band = Assert.Single(Request("effects/flow_band"))!;
        Assert.Equal((64, 64), (band.Texture.Width, band.Texture.Height));
        // Asking twice must give the same Sprite instance, not an equal copy.
        Assert.Same(band, Assert.Single(Request("effects/flow_band")));
        Assert.Equal(64, Assert.Single(Request("effects/flow_band.png"))?.Texture.Width);
        // The band runs down the middle: opaque there, clear at the sides.
        Assert.True(band.Texture.GetPixel(32, 32).A > 0.9f);
        Assert.Equal(0f, band.Texture.GetPixel(1, 32).A);
    }

    /// <summary>
    /// A refused path still has to run the callback once, with null; staying silent would leave the
    /// caller waiting.
    /// </summary>
    [Theory]
    [InlineData("../fonts/wqy-microhei.ttc")]
    [InlineData("../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("effects/missing")]
    [InlineData(" ")]
    public void PathsOutsideTheSpriteFolderOrWithoutAFileAnswerNothing(string path)
    {
        AssetLoaders.Install();
        Assert.Null(Assert.Single(Request(path)));
    }

    [Fact]
    public void ADamagedPictureAnswersNothingAndSaysWhy()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "sprites"));
        // Read the good file before Root is pointed at the temporary folder, which holds only the
        // two pictures written here.
        byte[] good = File.ReadAllBytes(PackagedResources.ResolveAsset("sprites/effects/noise.png"));
        File.WriteAllBytes(Path.Combine(_folder, "sprites", "cut.png"), good[..(good.Length / 2)]);
        File.WriteAllBytes(Path.Combine(_folder, "sprites", "whole.png"), good);
        PackagedResources.Root = _folder;
        using var log = new EngineLog();

        AssetLoaders.Install();
        Assert.Null(Assert.Single(Request("cut")));
        // The intact copy is the control: it shows that the new root works, so the null for "cut"
        // comes from the damage.
        Assert.NotNull(Assert.Single(Request("whole")));
        Assert.Contains(log.Entries, e => e.Type == LogType.Warning && e.Message.StartsWith("sprite cut cannot be read"));
    }

    /// <summary>Pictures written by another encoder (which picks a row filter per row) decode to the same pixels.</summary>
    [Theory]
    [InlineData(PixelFormat.UncompressedR8G8B8A8)]
    [InlineData(PixelFormat.UncompressedR8G8B8)]
    [InlineData(PixelFormat.UncompressedGrayscale)]
    [InlineData(PixelFormat.UncompressedGrayAlpha)]
    public unsafe void DecodedPixelsMatchTheEncoderBottomRowFirst(PixelFormat format)
    {
        string file = Path.Combine(_folder, $"noise-{format}.png");
        Image image = Raylib.GenImagePerlinNoise(37, 23, 3, 5, 4f);
        try
        {
            // Vary the alpha too, so that a swapped channel shows.
            byte* p = (byte*)image.Data;
            // The cast wraps at 256: pixel 36 gets 252 and pixel 37 gets 3. This must come before
            // ImageFormat, because the four-byte stride holds only for the RGBA layout.
            for (int i = 0; i < 37 * 23; i++) p[i * 4 + 3] = (byte)(i * 7);
            Raylib.ImageFormat(ref image, format);
            Assert.True(Raylib.ExportImage(image, file));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        Texture2D texture = PngReader.Read(file);
        Assert.Equal((37, 23), (texture.Width, texture.Height));
        byte[] expected = TopRowFirstRgba(file);
        for (int y = 0; y < 23; y++)
        {
            for (int x = 0; x < 37; x++)
            {
                // File row y, counted from the top, is texture row 22 - y: y = 0 compares with row
                // 22, y = 22 with row 0.
                int i = (y * 37 + x) * 4;
                Assert.Equal((expected[i], expected[i + 1], expected[i + 2], expected[i + 3]), texture.GetPixel(x, 22 - y).ToBytes());
            }
        }
    }

    [Fact]
    public void WrittenPicturesReadBackTheSameInBothDecoders()
    {
        const int width = 37, height = 23;
        var random = new Random(7);
        byte[] bottomUp = new byte[width * height * 4];
        random.NextBytes(bottomUp);
        // Nothing has created "shots" yet, so Write has to make the folder itself.
        string file = Path.Combine(_folder, "shots", "written.png");

        PngWriter.Write(file, bottomUp, width, height);

        Texture2D texture = PngReader.Read(file);
        Assert.Equal(bottomUp, texture.RawPixels.ToArray());
        byte[] topDown = TopRowFirstRgba(file);
        // The last bottom-up row starts at byte 22 * 37 * 4 = 3256 and must be the first row of
        // the top-down picture.
        Assert.Equal(bottomUp.AsSpan((height - 1) * width * 4, width * 4).ToArray(), topDown.AsSpan(0, width * 4).ToArray());
        Assert.Equal([file], Directory.GetFiles(Path.GetDirectoryName(file)!));
    }

    [Fact]
    public void WritersSavingOverOneFileAtOnceEachReplaceItWhole()
    {
        const int width = 64, height = 48;
        string file = Path.Combine(_folder, "shared.png");
        byte[][] pictures = [.. Enumerable.Range(0, 4).Select(seed =>
        {
            byte[] pixels = new byte[width * height * 4];
            new Random(seed).NextBytes(pixels);
            return pixels;
        })];

        Parallel.For(0, 4, new ParallelOptions { MaxDegreeOfParallelism = 4 }, writer =>
        {
            for (int i = 0; i < 25; i++) PngWriter.Write(file, pictures[writer], width, height);
        });

        // Which writer finishes last is left open. The file only has to equal one of the four
        // pictures completely; a mixture of two would match none.
        Assert.Contains(pictures, p => p.AsSpan().SequenceEqual(PngReader.Read(file).RawPixels));
        // No temporary file may be left beside the target after the 100 writes.
        Assert.Equal([file], Directory.GetFiles(_folder));
    }

    private static unsafe byte[] TopRowFirstRgba(string file)
    {
        Image image = Raylib.LoadImage(file);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // ToArray copies the pixels into managed memory before the finally block frees the
            // native image.
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Assert.Throws accepts the exact type only, so an index or overflow exception escaping from
    /// Decode fails the test too.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0x7F, 0, 0, 0, 0x49, 0x48, 0x44, 0x52 })]
    public void BytesThatAreNoUsablePictureAreRefused(byte[] bytes) =>
        Assert.Throws<InvalidDataException>(() => PngReader.Decode(bytes));
}
