/*
 * Covers the shared services behind rich text: the object pool, sprite and shader loading through
 * installed callbacks, and the frame animation. The pool and the loader manager are singletons, so
 * tests replace their callbacks and hold answers back in Pending to control when and in what order
 * resources arrive. Animation tests drive the player loop with chosen time steps and read the
 * sprite shown and nowFrame.
 */
using PalluxEngine;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace Halden.UI.Tests;

using Halden.UI.RichText;

public sealed class RichTextResourceTests : RichTextTest
{
    private static RichTextResourceManager Pool => RichTextResourceManager.Instance;

    [Fact]
    public void ThePoolHandsBackReturnedObjectsAndCreatesNewOnesOtherwise()
    {
        SceneObject a = Pool.GetPoolObject(RichTextResourceType.Image)!;
        SceneObject b = Pool.GetPoolObject(RichTextResourceType.Image)!;
        Assert.NotSame(a, b);
        Image image = a.Get<Image>()!;
        Assert.Equal(("UI", true, false, Color.White), (a.LayerName, a.ActiveSelf, image.RaycastTarget, image.Color));
        Assert.Null(image.Sprite);

        Pool.SetPoolObject(RichTextResourceType.Image, a);
        // The object is returned twice on purpose: it may be stored only once, or the two requests
        // that follow would hand the same object to two users.
        Pool.SetPoolObject(RichTextResourceType.Image, a);
        Assert.False(a.ActiveSelf);
        Assert.Same(a, Pool.GetPoolObject(RichTextResourceType.Image));
        Assert.True(a.ActiveSelf);
        Assert.NotSame(a, Pool.GetPoolObject(RichTextResourceType.Image));
    }

    [Fact]
    public void DestroyedPoolObjectsAreSkippedAndDropped()
    {
        SceneObject live = Pool.GetPoolObject(RichTextResourceType.ImageFrameAnimation)!;
        SceneObject dead = Pool.GetPoolObject(RichTextResourceType.ImageFrameAnimation)!;
        Assert.NotNull(live.Get<ImageFrameAnimation>());
        // The live object goes in first and the destroyed one second, so the pool must still find
        // the live one with a dead entry beside it.
        Pool.SetPoolObject(RichTextResourceType.ImageFrameAnimation, live);
        Pool.SetPoolObject(RichTextResourceType.ImageFrameAnimation, dead);
        World.DestroyNow(dead);
        Assert.Same(live, Pool.GetPoolObject(RichTextResourceType.ImageFrameAnimation));
        // Only the destroyed object could be left in the pool by now, so a new one has to be
        // created.
        SceneObject fresh = Pool.GetPoolObject(RichTextResourceType.ImageFrameAnimation)!;
        Assert.True(fresh.IsAlive() && fresh != dead && fresh != live);
        Assert.Null(Pool.GetPoolObject((RichTextResourceType)7));
    }

    [Fact]
    public void SpriteRequestsAnswerOnceThroughTheLoader()
    {
        var answers = new List<string>();
        // An empty path is answered with null before the call returns.
        Pool.LoadSprite("", sprite => answers.Add("empty:" + (sprite is null)));
        Assert.Equal(["empty:True"], answers);

        // Without a loader neither a single request nor an empty list calls back, so the one
        // earlier answer stays alone.
        Pool.setLoadSpriteEvent(null);
        Pool.LoadSprite("star", _ => answers.Add("star"));
        Pool.LoadSprite([], _ => answers.Add("none"));
        Assert.Single(answers);

        Pool.setLoadSpriteEvent((answer, path) => Pending.Add((answer, path)));
        Sprite[] sprites = [AddSprite("a", Color.Red), AddSprite("b", Color.Green), AddSprite("c", Color.Blue)];
        List<Sprite?>? delivered = null;
        int calls = 0;
        Pool.LoadSprite(["a", "b", "c"], list => { delivered = list; calls++; });
        Assert.Equal(["a", "b", "c"], Pending.Select(p => p.Path));
        // The list is delivered once, after the last answer, and holds the sprites in the order
        // they arrived: the third, the first, then the second.
        Pending[2].Answer(sprites[2]);
        Pending[0].Answer(sprites[0]);
        Assert.Null(delivered);
        Pending[1].Answer(sprites[1]);
        Assert.Equal(1, calls);
        Assert.Equal([sprites[2], sprites[0], sprites[1]], delivered!);
    }

    [Fact]
    public void ALateSpriteStillLandsOnItsImage()
    {
        DeferLoads = true;
        Sprite star = AddSprite("star", Color.Red);
        Image image = Pool.GetPoolObject(RichTextResourceType.Image)!.Get<Image>()!;
        // The image stays empty until the loader answers, and the callback then assigns the
        // sprite. A null name clears it again.
        Pool.SetSprite("star", image);
        Assert.Null(image.Sprite);
        Pending[0].Answer(star);
        Assert.Same(star, image.Sprite);
        Pool.SetSprite(null, image);
        Assert.Null(image.Sprite);
    }

    [Fact]
    public void ShaderRequestsGoToTheInstalledLoaderOrNowhere()
    {
        RuntimeLoaderManager loader = RuntimeLoaderManager.Instance;
        Assert.Same(loader, RuntimeLoaderManager.Instance);
        var answers = new List<Shader?>();
        loader.setLoadShaderEvent(null);
        loader.LoadShader("UI/SpriteGlow", answers.Add, false);
        // A request made without a loader is dropped; installing one later does not answer it, as
        // the single shader at the end shows.
        Assert.Empty(answers);

        var shader = new Shader("test/flat", null, "#version 330\nvoid main() {}");
        var paths = new List<string>();
        loader.setLoadShaderEvent((answer, path) => { paths.Add(path); answer(shader); });
        loader.LoadShader("UI/SpriteGlow", answers.Add, true);
        loader.setLoadShaderEvent(null);
        Assert.Equal(["UI/SpriteGlow"], paths);
        Assert.Equal([shader], answers);
    }

    /// <summary>
    /// The digits are the frame shown at the start and after each of six changes. Playing backward
    /// starts at the last frame, and without looping the final frame stays on screen.
    /// </summary>
    [Theory]
    [InlineData(true, true, "0 1 2 3 0 1 2")]
    [InlineData(true, false, "0 1 2 3 3 3 3")]
    [InlineData(false, true, "3 2 1 0 3 2 1")]
    [InlineData(false, false, "3 2 1 0 0 0 0")]
    public void FrameAnimationStepsAfterEachInterval(bool forward, bool loop, string expected)
    {
        Sprite[] frames = Enumerable.Range(0, 4).Select(i => AddSprite("f" + i, new Color(i / 4f, 0f, 0f, 1f))).ToArray();
        Image image = UIControls.CreateImage(parent: CanvasObject);
        ImageFrameAnimation animation = image.Owner.Add<ImageFrameAnimation>();
        animation.Init(frames, true, forward, loop, 0.1f);
        var shown = new List<int> { Array.IndexOf(frames, image.Sprite) };
        for (int change = 1; change < 7; change++)
        {
            // Two steps of 0.05 only reach the interval of 0.1 and change nothing; the third
            // passes it. Since this holds in every round, the elapsed time must start from zero
            // after each change.
            PlayerLoop.Step(0.05f, 2);
            Assert.Equal(shown[^1], Array.IndexOf(frames, image.Sprite));
            PlayerLoop.Step(0.05f);
            shown.Add(Array.IndexOf(frames, image.Sprite));
        }
        Assert.Equal(expected, string.Join(" ", shown));
        Assert.Equal(loop, animation.isPlay);
        // A finished run leaves nowFrame one place outside the list: 4 after the last of four
        // frames, or -1 before the first.
        if (!loop) Assert.Equal(forward ? 4 : -1, animation.nowFrame);
    }

    [Fact]
    public void AStoppedAnimationResumesFromOutsideItsList()
    {
        Sprite[] frames = [AddSprite("a", Color.Red), AddSprite("b", Color.Green)];
        Image image = UIControls.CreateImage(parent: CanvasObject);
        ImageFrameAnimation animation = image.Owner.Add<ImageFrameAnimation>();

        animation.Init(frames, true, true, false, 0.1f);
        // Each step of 0.15 exceeds the interval and advances one frame, so two steps move
        // nowFrame from 0 through 1 to 2, where playback stops.
        PlayerLoop.Step(0.15f, 2);
        Assert.Equal((false, 2), (animation.isPlay, animation.nowFrame));
        // Play continues from 2 instead of rewinding, so the next step reaches 3, still outside
        // the list, and stops again with the last sprite showing.
        animation.Play();
        PlayerLoop.Step(0.15f);
        Assert.Equal((false, 3, frames[1]), (animation.isPlay, animation.nowFrame, image.Sprite));

        animation.Init(frames, true, true, false, 0.1f);
        PlayerLoop.Step(0.15f, 2);
        // Reversing from 2 re-enters the list at frame 1. Two further steps pass 0 and stop at -1,
        // from where Play re-enters at 0.
        animation.PlayReverse();
        PlayerLoop.Step(0.15f);
        Assert.Equal((true, 1, frames[1]), (animation.isPlay, animation.nowFrame, image.Sprite));
        PlayerLoop.Step(0.15f, 2);
        Assert.Equal((false, -1, frames[0]), (animation.isPlay, animation.nowFrame, image.Sprite));
        animation.Play();
        PlayerLoop.Step(0.15f);
        Assert.Equal((true, 0, frames[0]), (animation.isPlay, animation.nowFrame, image.Sprite));
        animation.Pause();
        // Three more intervals pass, yet a paused animation keeps its frame.
        PlayerLoop.Step(0.15f, 3);
        Assert.Equal((false, 0), (animation.isPlay, animation.nowFrame));
    }
}
