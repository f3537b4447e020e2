using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Platform.Engine.Objects;
using Platform.WebView;
using Zorv.Core.Config;
using Zorv.Core.Execution;
using Zorv.Core.Hash;
using Zorv.Core.Objects;
using Zorv.Core.Services;
using Zorv.Presentation.UI;

namespace Zorv.Game.WebView;

/// <summary>
/// A web view over a UI rectangle used in one fixed way: one URL loaded after a few frames, page messages
/// through a registered scheme, page calls evaluated a frame later, failed loads retried on a budget and
/// then put to the user.
/// </summary>
public sealed class WebViewWrapper : Behaviour
{
    /// <summary>When false, a page that starts on any URL but the requested one is a load error.</summary>
    public static bool IsRedirectEnable { get; set; }

    /// <summary>When true, new web views get their toolbar, window resizing and dragging.</summary>
    public static bool IsDisplayMenuEnable { get; set; }

    /// <summary>Reloads allowed before the user is asked; read from config at every <see cref="Create"/>.</summary>
    public static int RetryMaxCount { get; private set; }

    /// <summary>Seconds before each reload; read from config at every <see cref="Create"/>.</summary>
    public static int RetryIntvlSec { get; private set; }

    public const int CallJsDelayCount = 1;

    private InAppWebView? webView;
    private string requestUrl = "";
    private DimensionsChangedNotificator? notificator;

    /// <summary>Reloads done so far. Only the user's retry resets it, not a successful load: the budget is for the wrapper's life.</summary>
    public int RetryCount { get; private set; }

    public string RequestUrl => requestUrl;

    /// <summary>The platform view; null once the wrapper is destroyed.</summary>
    public IWebView? View => webView?.View;

    public event Action<IWebView, int, string>? OnPageFinishedEvent;

    public event Action<string, IReadOnlyDictionary<string, string>>? OnMessageReceivedEvent;

    public static WebViewWrapper Create(Transform? parent, string url, string scheme, bool show, bool isClearCacche,
        float x_sc, float y_sc, Action<string, IReadOnlyDictionary<string, string>>? onMessageAction, int loadUrlDelayFrameCount)
    {
        var config = ServiceLocator.Get<IConfig>();
        RetryMaxCount = config?.GetInt(HashUtils.Create(ConfigKeys.DownloadRetryCount), 0) ?? 0;
        RetryIntvlSec = config?.GetInt(HashUtils.Create(ConfigKeys.DownloadRetryIntvlSeconds), 0) ?? 0;

        var engineObject = new EngineObject("WebViewWrapper", typeof(RectTransform));
        engineObject.AddComponent<DimensionsChangedNotificator>();
        var wrapper = engineObject.AddComponent<WebViewWrapper>();
        var component = engineObject.AddComponent<InAppWebView>();
        wrapper.webView = component;
        var view = component.View!;

        if (IsDisplayMenuEnable)
        {
            component.IsToolbarShown = true;
            component.IsWindowResizable = true;
            component.IsDraggable = true;
        }
        if (isClearCacche) view.ClearCache();

        var rect = engineObject.RectTransform!;
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Position = Vector3.Zero;
        rect.LocalScale = new Vector3(x_sc, y_sc, 1);
        var parentSize = parent is RectTransform parentRect ? new Vector2(parentRect.Rect.Width, parentRect.Rect.Height) : Vector2.Zero;
        rect.SetSizeWithCurrentAnchors(0, parentSize.X);
        rect.SetSizeWithCurrentAnchors(1, parentSize.Y);
        rect.AnchoredPosition = Vector2.Zero;

        if (!string.IsNullOrEmpty(scheme)) view.RegisterScheme(scheme);

        view.MessageReceived += wrapper.OnMessage;
        view.PageFinished += wrapper.OnPageFinished;
        if (onMessageAction is not null) wrapper.OnMessageReceivedEvent += onMessageAction;
        view.PageStarted += wrapper.OnPageStarted;
        view.PageError += wrapper.OnPageError;
        view.ShouldClose = AllowClose;

        wrapper.SetSize(parent as RectTransform);
        if (show) wrapper.Show();
        if (loadUrlDelayFrameCount == 0) wrapper.Load(url);
        else ServiceLocator.Get<IMainThreadExecuter>()!.Execute(() => wrapper.Load(url), loadUrlDelayFrameCount);
        component.SetReferenceRect(rect);
        return wrapper;
    }

    public static void Delete(WebViewWrapper wrapper) => Destroy(wrapper.EngineObject);

    /// <summary>Remembers the URL, then loads it; nothing once the view is gone.</summary>
    public void Load(string url)
    {
        requestUrl = url;
        View?.Load(url);
    }

    /// <summary>Shows the view at once; the platform view has no transition.</summary>
    public void Show()
    {
        if (View is { } view) view.IsVisible = true;
    }

    /// <summary>The view's frame becomes (0, 0) and the rectangle's size.</summary>
    public void SetSize(RectTransform? rect)
    {
        if (View is not { } view) return;
        var size = rect is null ? Vector2.Zero : new Vector2(rect.Rect.Width, rect.Rect.Height);
        view.Frame = new WebViewFrame(0, 0, (int)size.X, (int)size.Y);
    }

    public void CleanCache() => View?.ClearCache();

    /// <summary>Development aid: asks the view for the page's HTML.</summary>
    public void DumpHtml() => View?.GetHtml(_ => { });

    public void CallJavaScript(string function) => CallJavaScript(function, null, null);

    public void CallJavaScript(string function, Action<string, string>? onComplete) => CallJavaScript(function, onComplete, null);

    public void CallJavaScript(string function, IReadOnlyList<object?>? args) => CallJavaScript(function, null, args);

    /// <summary>
    /// Evaluates function(args...) in the page one update later; <paramref name="onComplete"/> gets the
    /// page's result code and data.
    /// </summary>
    public void CallJavaScript(string function, Action<string, string>? onComplete, IReadOnlyList<object?>? args)
    {
        var text = CallText(function, args);
        if (View is null) return;
        ServiceLocator.Get<IMainThreadExecuter>()!.Execute(() => View?.EvaluateJavaScript(text, onComplete), CallJsDelayCount);
    }

    /// <summary>
    /// The call as JavaScript. Texts become string literals, so that a value from outside (a character key from
    /// the page) can never end the literal and add code of its own; other values are written in their invariant
    /// text form.
    /// </summary>
    public static string CallText(string function, IReadOnlyList<object?>? args)
    {
        var text = new StringBuilder(function).Append('(');
        for (var i = 0; i < (args?.Count ?? 0); i++)
        {
            if (i > 0) text.Append(',');
            text.Append(args![i] switch
            {
                string s => JsonSerializer.Serialize(s),
                null => "null",
                var value => Convert.ToString(value, CultureInfo.InvariantCulture),
            });
        }
        return text.Append(')').ToString();
    }

    protected override void Awake()
    {
        notificator = EngineObject.GetComponent<DimensionsChangedNotificator>() ?? EngineObject.AddComponent<DimensionsChangedNotificator>();
        notificator.Subscribe(OnDimensionsChanged);
    }

    protected override void OnDestroy()
    {
        if (webView is not null)
        {
            if (webView.View is { } view)
            {
                view.MessageReceived -= OnMessage;
                view.PageFinished -= OnPageFinished;
                view.PageStarted -= OnPageStarted;
                view.PageError -= OnPageError;
                view.ShouldClose = null;
                view.ClearCache();
            }
            DestroyImmediate(webView);
            webView = null;
        }
        notificator?.UnSubscribe();
        notificator = null;
    }

    private static bool AllowClose() => true;

    private void OnDimensionsChanged() => webView?.UpdateFrame();

    private void OnMessage(WebViewMessage message) => OnMessageReceivedEvent?.Invoke(message.Path, message.Arguments);

    private void OnPageFinished(int statusCode, string url)
    {
        if (View is { } view) OnPageFinishedEvent?.Invoke(view, statusCode, url);
    }

    private void OnPageStarted(string url)
    {
        if (url != requestUrl && !IsRedirectEnable) Retry(string.Format("other url load error = {0}", url));
    }

    private void OnPageError(int errorCode, string message) =>
        Retry(string.Format("js error occurred. error code = {0}, error message = {1}", errorCode, message));

    private void Retry(string errorMsg)
    {
        if (View is null) return;
        var executer = ServiceLocator.Get<IMainThreadExecuter>()!;
        if (RetryCount < RetryMaxCount)
        {
            RetryCount++;
            executer.Execute(() => Load(requestUrl), (float)RetryIntvlSec);
            return;
        }

        var fades = ServiceLocator.Get<IUIFadeRepository>()!;
        var dialogs = ServiceLocator.Get<IUIDialogRepository>()!;
        fades.FadeInCurrentForce();
        dialogs.Open(HashUtils.Create("Confirm"), HashUtils.Create("NetWorkError"), null, result =>
        {
            if (result == UIDialogResult.Decision)
            {
                RetryCount = 0;
                fades.FadeOutCurrentForce();
                executer.Execute(() => Load(requestUrl), (float)RetryIntvlSec);
            }
            else
            {
                dialogs.Open(HashUtils.Create("FatalError"), HashUtils.Create("FatalError"), errorMsg, null, null);
            }
        }, [errorMsg]);
    }
}
