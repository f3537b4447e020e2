using Zorv.Data.Model;

namespace Zorv.Shell.Net;

/// <summary>The asset-version query; its reply is stored as <see cref="DownloadAssetVersion"/>.</summary>
public sealed class DownloadAssetVersionApiRequest : ApiRequestBase
{
    public const string Url = "/api/unity/getAssetVersion";

    public string? Type { get; set; }

    public string? AppVersion { get; set; }

    public void SetTypeAndroid() => Type = "android";

    public void SetTypeiOS() => Type = "ios";

    /// <summary>Through the host's GET.</summary>
    public IApi CreateApi() => new NativeWebApi(Query(), INativeHttpSender.Method.Get, OnResponseToDataModelContainer<DownloadAssetVersion>);

    /// <summary>Through the client's own text sender.</summary>
    public IApi CreateUnityApi() => new WebApi(Query(), HTTPRequest.Method.GET, OnResponseToDataModelContainer<DownloadAssetVersion>);

    /// <exception cref="InvalidOperationException">No type was set.</exception>
    private string Query() => Type is null
        ? throw new InvalidOperationException("DownloadAssetVersionApiRequest type not found error.")
        : $"{Url}?type={Type}&ver={AppVersion}";
}
