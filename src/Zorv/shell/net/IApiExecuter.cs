namespace Zorv.Shell.Net;

/// <summary>A server API request; its members come with the API layer.</summary>
public interface IApi
{
}

public interface IApiExecuter
{
    /// <summary>Runs the API and calls back with its success; returns the same api.</summary>
    IApi Execute(IApi api, Action<bool> callback);
}
