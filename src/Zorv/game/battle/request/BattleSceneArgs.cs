namespace Zorv.Game.Battle;

/// <summary>The app-scene parameter of the battle: what the battle screen hands back to the repository.</summary>
public sealed class BattleSceneArgs(string? cookie, string url, bool isRestert)
{
    private readonly string? cookie = cookie;
    private readonly string url = url;
    private readonly bool isRestert = isRestert;

    /// <summary>The host's cookie for the battle's image loads, or null; it never goes into the web view.</summary>
    public string? Coockie => cookie;

    /// <summary>The battle page URL with "unitybattle=1".</summary>
    public string Url => url;

    public bool IsRestert => isRestert;
}
