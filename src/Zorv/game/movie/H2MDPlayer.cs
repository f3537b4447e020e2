using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;

namespace Zorv.Game.Movie;

/// <summary>
/// Plays an <see cref="H2MDAsset"/>: opens it as an <see cref="H2MDMovie"/>, advances the movie time after the
/// frame's updates, decodes the frame of that time into the movie's texture (only when the frame number
/// changes), and loops or ends. A non-looping movie that ends stops, tells <see cref="OnMovieFinished"/> and,
/// with <see cref="StopOnDisable"/>, deactivates its object. The player owns the movie and its texture.
/// </summary>
public abstract class H2MDPlayer : Behaviour
{
    [SerializeField] private H2MDAsset? h2mdAsset;
    [SerializeField] private bool isLoop;
    [SerializeField] private bool isFlip;
    [SerializeField] private float speed = 1f;
    [SerializeField] private bool playOnLoad;
    [SerializeField] private bool playOnEnable;
    [SerializeField] private bool stopOnDisable;

    private bool isLoaded;
    private bool isPlaying;
    private H2MDMovie? h2mdMovie;
    private Texture2D? texture;
    // The backend the texture was made on, which is the one to release it.
    private IGraphicsBackend? textureGraphics;
    private float movieTime;
    private int movieFrame = -1;
    private H2MDAsset? loadedAsset;

    /// <summary>Raised when a non-looping movie reaches its end; each subscriber is called even when another throws.</summary>
    public event Action? OnMovieFinished;

    public H2MDAsset? H2MDAsset => h2mdAsset;

    public bool IsLoop
    {
        get => isLoop;
        set => isLoop = value;
    }

    /// <summary>Fetch frames with their rows in reverse order.</summary>
    public bool IsFlip
    {
        get => isFlip;
        set => isFlip = value;
    }

    /// <summary>Scale of the movie time against the frame's delta time.</summary>
    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    public bool PlayOnLoad
    {
        get => playOnLoad;
        set => playOnLoad = value;
    }

    /// <summary>Start playing when a movie is loaded and whenever the player is enabled.</summary>
    public bool PlayOnEnable
    {
        get => playOnEnable;
        set => playOnEnable = value;
    }

    /// <summary>Deactivate the player's object when a non-looping movie ends (pooled players return this way).</summary>
    public bool StopOnDisable
    {
        get => stopOnDisable;
        set => stopOnDisable = value;
    }

    public bool IsLoaded => isLoaded;

    public bool IsPlaying => isPlaying;

    /// <summary>The movie's texture, or null when no movie is open.</summary>
    public Texture2D? MovieTexture => texture;

    /// <summary>Length of the movie in seconds; 0 without a movie.</summary>
    public float Duration => h2mdMovie is null ? 0f : h2mdMovie.GetTotalFrames() / h2mdMovie.GetFrameRate();

    /// <summary>The movie time in seconds; 0 without a movie.</summary>
    public float Current => h2mdMovie is null ? 0f : movieTime;

    /// <summary>The frame last decoded into the texture; -1 for none.</summary>
    public int MovieFrame => movieFrame;

    /// <summary>
    /// Opens <paramref name="asset"/> and puts its first frame on the texture; the asset already loaded is
    /// not loaded again. A null asset (a missing movie) leaves the player not loaded.
    /// </summary>
    public void Load(H2MDAsset? asset)
    {
        if (ReferenceEquals(asset, loadedAsset)) return;
        loadedAsset = asset;
        if (isPlaying) StopPlaying();
        isLoaded = false;
        h2mdAsset = asset;
        ReleaseMovie();
        if (asset is null) return;

        textureGraphics = PresentationSystem.Of(World).Graphics;
        h2mdMovie = new H2MDMovie(textureGraphics);
        var opened = h2mdMovie.OpenMem(asset.Bytes);
        texture = opened is null ? null : new Texture2D(opened, asset.Name);
        if (texture is null)
            World.Log.Warning($"H2MD movie '{asset.Name}' could not be opened (status {h2mdMovie.OpenStatus})");
        movieFrame = -1;
        DecodeFrame(0);
        OnLoadAsset();
        isLoaded = true;
        if ((playOnLoad || playOnEnable) && !isPlaying) isPlaying = true;
    }

    /// <summary>Starts playing a loaded movie from where its time stands.</summary>
    public void Play()
    {
        if (isLoaded && !isPlaying) isPlaying = true;
    }

    /// <summary>Stops playing and rewinds; the frame on the texture stays.</summary>
    public void Stop()
    {
        if (isPlaying) StopPlaying();
    }

    /// <summary>Sets the movie time, clamped to 0 .. <see cref="Duration"/>; the frame follows at the next playing step.</summary>
    public void SetMovieTime(float seconds) => movieTime = float.IsNaN(seconds) ? 0f : Math.Clamp(seconds, 0f, Duration);

    /// <summary>Called once a movie has been loaded (its texture may be null when it could not be opened).</summary>
    protected abstract void OnLoadAsset();

    protected override void Awake()
    {
        if (h2mdAsset is not null) Load(h2mdAsset);
    }

    protected override void OnEnable()
    {
        if (playOnEnable && isLoaded && !isPlaying) isPlaying = true;
    }

    protected override void OnDisable()
    {
        if (isPlaying) StopPlaying();
    }

    protected override void OnDestroy() => ReleaseMovie();

    protected override void LateUpdate()
    {
        if (isPlaying && h2mdMovie is not null) StepPlaying(World.Clock.DeltaTime);
    }

    private void StepPlaying(float deltaTime)
    {
        var frameRate = h2mdMovie!.GetFrameRate();
        var frame = (int)(movieTime * frameRate);
        movieTime += deltaTime * speed;
        var frames = h2mdMovie.GetTotalFrames();
        if (frame >= frames)
        {
            if (isLoop && frames > 0)
            {
                // Whole loops at once, so a frame longer than the movie still lands inside it.
                movieTime %= frames / frameRate;
                frame %= frames;
            }
            else
            {
                EndMovie();
                frame = frames - 1;
            }
        }
        DecodeFrame(frame);
    }

    private void EndMovie()
    {
        if (isPlaying) StopPlaying();
        if (OnMovieFinished is { } finished)
        {
            foreach (var subscriber in finished.GetInvocationList())
            {
                try
                {
                    ((Action)subscriber)();
                }
                catch (Exception e)
                {
                    World.Log.Exception(e);
                }
            }
        }
        if (stopOnDisable) EngineObject.SetActive(false);
    }

    private void DecodeFrame(int frame)
    {
        if (frame == movieFrame) return;
        movieFrame = frame;
        if (h2mdMovie is null || texture is null) return;
        h2mdMovie.Decode(frame);
        if (isFlip) h2mdMovie.GetImageFlip();
        else h2mdMovie.GetImage();
    }

    private void StopPlaying()
    {
        movieTime = 0f;
        movieFrame = -1;
        isPlaying = false;
    }

    private void ReleaseMovie()
    {
        h2mdMovie?.Dispose();
        h2mdMovie = null;
        if (texture is not null && !texture.Texture.IsReleased) textureGraphics!.ReleaseTexture(texture.Texture);
        texture = null;
        textureGraphics = null;
    }
}
