using System.Text;
using Zorv.Core.Config;
using Zorv.Core.Hash;
using Zorv.Core.Services;

namespace Zorv.Shell.Net;

public static class HttpUtil
{
    /// <summary>"Basic " and the Base64 of the ISO-8859-1 bytes of "user:password"; a null part counts as empty.</summary>
    public static string CreateAuthenticateHeader(string? username, string? password) =>
        "Basic " + Convert.ToBase64String(Encoding.Latin1.GetBytes($"{username}:{password}"));

#if DEVELOPMENT_BUILD
    public static string GetQuestBattleUrl() => $"{BaseUrl()}/quest/field";

    public static string GetArenaBattleUrl(string enemyUserId) => $"{BaseUrl()}/arena/battle-detail-mimic?opponentUMasterId={enemyUserId}&quickExecuteFlg=1";

    public static string GetSelectEnemyBattleUrl(string enemyList) => $"{BaseUrl()}/app/debug/dummyQuestStart?mEnemyIdList={enemyList}";

    private static string? BaseUrl() => ServiceLocator.Get<IConfig>()!.GetStr(HashUtils.Create(ConfigKeys.BaseURL), null);
#endif
}
