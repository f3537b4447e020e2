using System.Numerics;
using Platform.Engine.UI;

namespace Zorv.Game.Movie;

/// <summary>Shows the movie on the raw image of its object, with the object's rectangle sized to the movie.</summary>
public sealed class H2MDUIPlayer : H2MDPlayer
{
    protected override void OnLoadAsset()
    {
        var image = GetComponent<RawImage>();
        if (image is null) return;
        image.Texture = MovieTexture;
        if (MovieTexture is { } texture && EngineObject.RectTransform is { } rect)
            rect.SizeDelta = new Vector2(texture.Width, texture.Height);
    }
}
