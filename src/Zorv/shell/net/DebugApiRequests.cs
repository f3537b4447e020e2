#if DEVELOPMENT_BUILD
using Zorv.Data.Model;

namespace Zorv.Shell.Net;

// Development-only requests of the debug tools; release builds leave them out, since one fetches login cookies by user id.

public sealed class DebugLoginApiRequest : ApiRequestBase
{
    public const string Url = "/api/debug/getLoginCookies";

    public string? UserId { get; set; }

    public IApi CreateApi() => new WebApi($"{Url}?uMasterId={UserId}", HTTPRequest.Method.GET, OnResponseToDataModelContainer<DebugLoginResult>);
}

public sealed class DebugArenaBattleApiRequest : ApiRequestBase
{
    public const string Url = "/arena/battle-detail-mimic?quickExecuteFlg=1&opponentUMasterId=";

    public string? Cookie { get; set; }

    public string? EnemyUserId { get; set; }

    public IApi CreateApi() => new WebApi(Url + EnemyUserId, HTTPRequest.Method.GET_NO_RESULT, null, Cookie);
}

public sealed class DebugClearLocalStrageApiRequest : ApiRequestBase
{
    public const string Url = "/quest-select/preparation?id=3";

    public string? Cookie { get; set; }

    public string RequestUrl => Url;

    public IApi CreateApi() => new WebApi(Url, HTTPRequest.Method.GET_NO_RESULT, null, Cookie);
}

public sealed class DebugQuestBattleApiRequest : ApiRequestBase
{
    public const string Url = "/quest/field";

    public string? Cookie { get; set; }

    public IApi CreateApi() => new WebApi(Url, HTTPRequest.Method.GET_NO_RESULT, null, Cookie);
}

public sealed class DebugRetireApiRequest : ApiRequestBase
{
    public const string Url = "/app/quest/retire";

    public string? Cookie { get; set; }

    public IApi CreateApi() => new WebApi(Url, HTTPRequest.Method.GET_NO_RESULT, null, Cookie);
}

public sealed class DebugSelectEnemyApiRequest : ApiRequestBase
{
    public const string Url = "/app/debug/dummyQuestStart";

    public string? EnemyIdList { get; set; }

    public string? Cookie { get; set; }

    public string URL => $"{Url}?mEnemyIdList={EnemyIdList}";

    public IApi CreateApi() => new WebApi(URL, HTTPRequest.Method.GET_NO_RESULT, null, Cookie);
}

public sealed class DebugSelectQuestApiRequest : ApiRequestBase
{
    public const string Url = "/app/quest/start";

    public string? QuestId { get; set; }

    public string? Cookie { get; set; }

    public IApi CreateApi() => new WebApi($"{Url}?id={QuestId}&skipsScenario=1", HTTPRequest.Method.GET_NO_RESULT, null, Cookie);
}
#endif
