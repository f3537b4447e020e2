using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Zorv.Presentation.UI;

/// <summary>Shows the video player's texture in the raw image of its object.</summary>
public sealed class UIMovieRenderer : UIMoviePlayer
{
    private RawImage? _rawImage;

    protected override void OnUpdateRenderTexture()
    {
        _rawImage ??= GetComponent<RawImage>();
        if (_rawImage is not null && MovieTexture is { } texture) _rawImage.Texture = new Texture2D(texture.Texture, "movie");
    }
}
