using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Zorv.Game.Widgets;

/// <summary>A flip-book on a raw image: the next texture every <see cref="animationSpeed"/> frames.</summary>
public sealed class LoadingAnimation : Behaviour
{
    public RawImage? rawImage;

    /// <summary>Frames per picture; below 1 counts as 1.</summary>
    public int animationSpeed = 4;

    public Texture2D[] textures = [];
    public int count;

    protected override void Update()
    {
        count += 1;
        var speed = Math.Max(1, animationSpeed);
        if (textures.Length == 0 || count % speed != 0 || rawImage is null) return;
        rawImage.Texture = textures[count / speed % textures.Length];
    }
}
