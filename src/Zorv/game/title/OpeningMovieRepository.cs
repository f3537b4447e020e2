using Zorv.Core.Domain;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;

namespace Zorv.Game.Title;

/// <summary>Answers the host's "playOpeningMovie" request by showing the opening movie; the request's JSON is not read.</summary>
public sealed class OpeningMovieRepository : RepositoryBase<OpeningMovieRepository>, IOpeningMovieRepository
{
    public const string OpeningMovieStatePath = "$/Root/OpeningMovie";

    public void SubscribeNative() => SubscribeNativeCall(this, ZorvProjectNativeApi.OpeningMovie, OnPlayOpeningMovieNativeRequest);

    private void OnPlayOpeningMovieNativeRequest(INativeApplication.PublishParameter parameter)
    {
        if (parameter.IsProcessing) return;
        var initParams = new UIOpeningMovie.InitParams { onComplete = () => ReturnToNative(NativeApi.Success, "") };
        // The request variant waits out a change under way rather than leaving the bridge busy for good.
        SL<IApplication>()!.ChangeAppSceneForRequest(OpeningMovieStatePath, initParams);
    }
}

public static class OpeningMovieRepositoryFactory
{
    public static IOpeningMovieRepository Create() => OpeningMovieRepository.Instance;
}
