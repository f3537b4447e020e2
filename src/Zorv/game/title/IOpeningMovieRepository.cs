namespace Zorv.Game.Title;

public interface IOpeningMovieRepository
{
    /// <summary>Takes the host's "playOpeningMovie" request from now on.</summary>
    void SubscribeNative();
}
