using Zorv.Core.Objects;
using Zorv.Core.Utils;
using Zorv.Data.Model;

namespace Zorv.Shell.Net;

/// <summary>Base of the request builders: each knows a server path and what to do with the reply.</summary>
public abstract class ApiRequestBase : ZorvObject, IApiRequest
{
    /// <summary>Maps the reply into a new <typeparamref name="T"/> and stores it as user data, replacing the one before.</summary>
    /// <exception cref="System.Text.Json.JsonException">The reply does not map.</exception>
    protected static void OnResponseToDataModelContainer<T>(string result) where T : class, IUserData, new()
    {
        JsonUtil<T>.ReadFromString(out var record, result);
        SetU(record);
    }

    protected static void OnResponseToDataModelContainer<T>(TextAsset result) where T : class, IUserData, new() =>
        OnResponseToDataModelContainer<T>(result.text);
}
