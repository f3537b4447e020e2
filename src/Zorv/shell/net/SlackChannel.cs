using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Color = Platform.Engine.Color;

namespace Zorv.Shell.Net;

/// <summary>Posts messages to a chat service's incoming web-hook; nothing waits for the reply and nothing is reported.</summary>
public sealed class SlackChannel(string url = "", string userName = "")
{
    public string WebhookUrl { get; } = url;

    public string UserName { get; } = userName;

    public static SlackChannel CreateFromWebhookURL(string url, string userName) => new(url, userName);

    public void SendMessage(string message) => SendMessage(message, Color.Black);

    public void SendMessage(string message, Color colour)
    {
        var content = new StringContent(MessageJson(UserName, message, colour), Encoding.UTF8, "application/json");
        HttpTransport.Client.PostAsync(WebhookUrl, content).ContinueWith(static (post, body) =>
        {
            ((HttpContent)body!).Dispose();
            if (post.IsCompletedSuccessfully) post.Result.Dispose();
            else _ = post.Exception;
        }, content, TaskScheduler.Default);
    }

    /// <summary>Members in the order the service shows them; the colour as six upper-case hexadecimal digits.</summary>
    internal static string MessageJson(string userName, string message, Color colour) => new JsonObject
    {
        ["username"] = userName,
        ["color"] = string.Concat(Channel(colour.R), Channel(colour.G), Channel(colour.B)),
        ["fields"] = new JsonArray(new JsonObject { ["title"] = "", ["value"] = message }),
    }.ToJsonString();

    private static string Channel(float value) => ((int)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f)).ToString("X2", CultureInfo.InvariantCulture);
}
