using System.Text.Json;

namespace Zorv.Data.Model;

/// <summary>The envelope of every game-server reply. Callers test maintenance before error.</summary>
public class ZorvUserDataCommon : UserDataBase
{
    public const int MaintenanceCode = 110101;

    public int code { get; set; }

    public string? message { get; set; }

    public string? moreInfo { get; set; }

    /// <summary>Code 110101, or a message containing "maintenance" (case-sensitive).</summary>
    public bool IsMaintenance() => code == MaintenanceCode || (message?.Contains("maintenance", StringComparison.Ordinal) ?? false);

    public bool IsError() => code != 0;

    /// <summary>Reads a reply text into <typeparamref name="T"/>: members by exact name, unknown ones ignored, missing ones left at their defaults.</summary>
    public static T Parse<T>(string json) where T : ZorvUserDataCommon =>
        JsonSerializer.Deserialize<T>(json) ?? throw new JsonException("The reply is null.");
}

/// <summary>The reply of the asset-version query; <see cref="data"/> stays null when the reply has none.</summary>
public sealed class DownloadAssetVersion : ZorvUserDataCommon
{
    public Data? data { get; set; }

    public sealed class Data
    {
        public string? version { get; set; }

        /// <summary>The content location, ending in "/".</summary>
        public string? domain { get; set; }
    }
}

/// <summary>The reply of the development login.</summary>
public sealed class DebugLoginResult : ZorvUserDataCommon
{
    public Data? data { get; set; }

    public string CreateCookieString() => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "zorv={0};appVer={1};appToken={2};useId={3};date={4};loginId={5};isApplication={6}",
        data?.zorv, data?.appVer, data?.appToken, data?.userId, data?.date, data?.loginId, data?.isApplication);

    public sealed class Data
    {
        public string? zorv { get; set; }
        public string? appToken { get; set; }
        public string? userId { get; set; }
        public string? isApplication { get; set; }
        public string? appVer { get; set; }
        public string? date { get; set; }
        public string? loginId { get; set; }
    }
}

/// <summary>The reply of the sample request.</summary>
public sealed class TestWebApiResult : ZorvUserDataCommon
{
    public int no { get; set; }

    public string? name { get; set; }
}
