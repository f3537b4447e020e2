using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Video;

namespace Zorv.Presentation.UI;

/// <summary>
/// Gives the video player of its object a render texture of <see cref="TextureSize"/> to play into when it has
/// none; a texture the player already has is kept. The texture it made is released with it.
/// </summary>
public class UIMoviePlayer : Behaviour
{
    public int[] textureSize = [256, 256];

    private VideoPlayer? _videoPlayer;
    private RenderTexture? _made;

    public (int Width, int Height) TextureSize
    {
        get => (textureSize[0], textureSize[1]);
        set
        {
            textureSize = [value.Width, value.Height];
            UpdateRenderTexture();
        }
    }

    public RenderTexture? MovieTexture => Player?.TargetTexture;

    public VideoPlayer? Player => _videoPlayer ??= GetComponent<VideoPlayer>();

    public RectTransform? UITransform => EngineObject.RectTransform;

    protected override void Awake() => UpdateRenderTexture();

    protected override void OnDestroy()
    {
        if (_made is null) return;
        if (Player is { } player && ReferenceEquals(player.TargetTexture, _made)) player.TargetTexture = null;
        PresentationSystem.Of(World).Graphics.ReleaseRenderTexture(_made);
        _made = null;
    }

    protected virtual void OnUpdateRenderTexture()
    {
    }

    private void UpdateRenderTexture()
    {
        if (Player is { TargetTexture: null } player)
        {
            _made = PresentationSystem.Of(World).Graphics.CreateRenderTexture(textureSize[0], textureSize[1]);
            player.TargetTexture = _made;
        }
        OnUpdateRenderTexture();
    }
}
