using Zorv.Data.Timeline;

namespace Zorv.Shell.Net;

/// <summary>Holds the path of an action-timeline state file and the response read from it.</summary>
public sealed class ActionTimelineStateJsonReadApiRequest : ApiRequestBase
{
    public string? JsonFilePath { get; private set; }

    public ActionTimelineStateJsonReadApiResponse? Response { get; set; }

    public void SetJsonFilePath(string path) => JsonFilePath = path;

    public string? GetJsonFilePath() => JsonFilePath;
}
