using Zorv.Core.Hash;

namespace Zorv.Shell.App;

/// <summary>Event ids shared by app scenes; the settings decide where each leads.</summary>
public static class AppSceneEventCommon
{
    public static readonly long exsit = HashUtils.Create("exsit");

    public static readonly long back = HashUtils.Create("back");

    public static readonly long error = HashUtils.Create("error");
}
