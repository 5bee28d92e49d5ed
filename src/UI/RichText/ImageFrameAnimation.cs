using PalluxEngine.Rendering;
using PalluxEngine.Scene;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace Halden.UI.RichText;

/// <summary>
/// Shows a list of sprites one after another on an image (a missing frame, null, shows no sprite). Idle until <see cref="Init(List{Sprite}, bool, bool, bool, float)"/>.
/// A run that does not loop stops with <see cref="nowFrame"/> one step outside the list, the last frame shown.
/// </summary>
public sealed class ImageFrameAnimation : SceneComponent
{
    public Image? image;
    public int nowFrame;
    public float timer;
    public List<Sprite>? spriteList;
    public bool isPlay;
    public bool isForward = true;
    public bool isLoop = true;
    public float interval = 0.1f;

    public void Init(List<Sprite> spriteList, bool isPlay, bool isForward, bool isLoop, float interval)
    {
        this.spriteList = spriteList;
        this.isPlay = isPlay;
        this.isForward = isForward;
        this.isLoop = isLoop;
        this.interval = interval;
        if (image is null) image = Owner.Get<Image>();
        nowFrame = isForward ? 0 : spriteList.Count - 1;
        timer = 0f;
        UpdateSprite();
    }

    public void Init(Sprite[] spriteArray, bool isPlay, bool isForward, bool isLoop, float interval) =>
        Init(new List<Sprite>(spriteArray), isPlay, isForward, isLoop, interval);

    public void Play()
    {
        isPlay = true;
        isForward = true;
    }

    public void PlayReverse()
    {
        isPlay = true;
        isForward = false;
    }

    public void Pause() => isPlay = false;

    public override void OnFrame()
    {
        if (!isPlay || spriteList is not { Count: > 0 } frames) return;
        timer += GameTime.DeltaTime;
        if (timer <= interval) return;
        nowFrame += isForward ? 1 : -1;
        timer = 0f;
        if (nowFrame < 0 || nowFrame >= frames.Count)
        {
            if (!isLoop)
            {
                isPlay = false;
                return;
            }
            nowFrame = nowFrame < 0 ? frames.Count - 1 : 0;
        }
        UpdateSprite();
    }

    private void UpdateSprite()
    {
        if (spriteList is { Count: > 0 } && nowFrame >= 0 && nowFrame < spriteList.Count) UpdateSprite(nowFrame);
    }

    private void UpdateSprite(int index)
    {
        if (image.IsAlive()) image.Sprite = spriteList![index];
    }
}
