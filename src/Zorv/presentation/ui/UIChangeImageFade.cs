using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Zorv.Presentation.UI;

/// <summary>A fade that covers the screen with one of its images: each once per cycle of covering fades, in random order.</summary>
public sealed class UIChangeImageFade : UIFadeBase
{
    public Sprite[] SpriteList = [];
    public Image? Image;

    /// <summary>The images not shown yet in the current cycle.</summary>
    public List<Sprite> DisplaySpriteList { get; } = [];

    public override void FadeOut(float startTime, float speed, Action? callback)
    {
        base.FadeOut(startTime, speed, callback);
        ChooseImage();
    }

    public override void FadeOutForce()
    {
        base.FadeOutForce();
        ChooseImage();
    }

    private void ChooseImage()
    {
        if (DisplaySpriteList.Count == 0) DisplaySpriteList.AddRange(SpriteList);
        if (DisplaySpriteList.Count == 0) return;
        var index = Random.Shared.Next(DisplaySpriteList.Count);
        if (Image is not null) Image.Sprite = DisplaySpriteList[index];
        DisplaySpriteList.RemoveAt(index);
    }
}
