using System.Text.Json;
using Zorv.Data.Model;

namespace Zorv.Shell.Net;

/// <summary>The sample upload; its reply is stored as <see cref="TestWebApiResult"/>.</summary>
public sealed class TestWebApiRequest : ApiRequestBase
{
    public const string Url = "/sample/json/upload";

    public int no { get; set; }

    public string? name { get; set; }

    public IApi CreateApi() => new WebApi(Url, HTTPRequest.Method.POST_JSON, OnResponseToDataModelContainer<TestWebApiResult>,
        requestJson: JsonSerializer.Serialize(new { no, name }));
}
