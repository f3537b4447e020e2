using Platform.Engine.Async;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Zorv.Core.Objects;

namespace Zorv.Presentation.UI;

/// <summary>Flips a list of sprites on one UI image at a fixed interval of scaled game time, once (then calls back) or in a loop.</summary>
public sealed class SpriteAnimation : ZorvMonobehaviour
{
    public Image? spriteImage;
    public Sprite[] spriteTextures = [];
    public float animationFrameSeconds = 0.05f;

    /// <summary>Repeat the frames until cleared; a pass that ends after it was cleared is the last, and calls nothing back.</summary>
    public bool loop;

    private CancellationTokenSource? _runRoutine;

    public bool IsRunning => _runRoutine is not null;

    protected override void Initialize()
    {
    }

    protected override void Terminate() => StopRoutine();

    /// <summary>Starts the frames from the first; a run still going stops without calling its callback.</summary>
    public void PlaySpriteAnime(Action? endCallback)
    {
        StopRoutine();
        var run = new CancellationTokenSource();
        _runRoutine = run;
        Run(endCallback, run).Forget();
    }

    private async Task Run(Action? endCallback, CancellationTokenSource run)
    {
        var looping = loop;
        try
        {
            do
            {
                foreach (var frame in spriteTextures)
                {
                    if (spriteImage is not null) spriteImage.Sprite = frame;
                    await EngineTask.Delay(animationFrameSeconds, cancellationToken: run.Token);
                }
            }
            while (looping && loop && spriteTextures.Length > 0);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (!ReferenceEquals(_runRoutine, run)) return;
        _runRoutine = null;
        run.Dispose();
        if (!looping) endCallback?.Invoke();
    }

    private void StopRoutine()
    {
        if (_runRoutine is not { } run) return;
        _runRoutine = null;
        run.Cancel();
        run.Dispose();
    }
}
