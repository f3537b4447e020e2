using System.Globalization;
using Platform.Engine;
using Platform.Engine.Async;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Presentation.Scene;
using Zorv.Presentation.UI;

namespace Zorv.Desktop.Demos;

/// <summary>
/// Window demo "--demo dialogs": a confirm dialog with the download-size message of the master data, buttons for
/// the colour fade, the change-image fade and the fatal-error dialog, and a banner shown by a timeline player.
/// </summary>
public static class DialogsDemo
{
    public const int Width = 450, Height = 800;

    private static readonly long Confirm = HashUtils.Create("Confirm");
    private static readonly long ConfirmDownloadSize = HashUtils.Create("ConfirmDownloadSize");
    private static readonly long ColorFade = HashUtils.Create("Color");
    private static readonly long ChangeImageFade = HashUtils.Create("ChangeImage");

    public static void Build(EngineWorld world, PresentationSystem system)
    {
        DemoServices.Start(world);
        DemoServices.AddStage();
        var screen = DemoServices.AddScreen("Local/Demo/DialogsDemoScreen.prefab");
        var result = Find<Text>(screen, "Result");
        var dialogs = ServiceLocator.Get<IUIDialogRepository>()!;
        var fades = ServiceLocator.Get<IUIFadeRepository>()!;

        void OpenConfirm()
        {
            // Sizes are written in the invariant culture, whatever the machine's.
            var megabytes = (12.5).ToString("0.00", CultureInfo.InvariantCulture);
            dialogs.Open(Confirm, ConfirmDownloadSize, null, answer => result.Value = answer == UIDialogResult.Decision ? "「OK」が押されました" : "「キャンセル」が押されました", [megabytes]);
        }

        Find<Button>(screen, "ConfirmButton").OnClick.AddListener(OpenConfirm);
        Find<Button>(screen, "ColorFadeButton").OnClick.AddListener(() =>
        {
            if (fades.FadeOut(ColorFade, 0, 1, () => fades.FadeIn(ColorFade, 0, 1, null)) is IUIColorFade colour) colour.SetColor(0.1f, 0.1f, 0.2f, 1);
        });
        Find<Button>(screen, "ImageFadeButton").OnClick.AddListener(() =>
            fades.FadeOut(ChangeImageFade, 0, 1, () => RevealAfter(fades, ChangeImageFade, 1f).Forget()));
        Find<Button>(screen, "FatalButton").OnClick.AddListener(() =>
            world.Log.Exception(new InvalidOperationException("デモの致命的エラー")));

        PlayBanner(Find<Transform>(screen, "Banner").EngineObject, Find<Text>(screen, "TimelineStatus"));
        OpenConfirm();
    }

    private static async Task RevealAfter(IUIFadeRepository fades, long fadeId, float seconds)
    {
        await EngineTask.Delay(seconds);
        fades.FadeIn(fadeId, 0, 1, null);
    }

    /// <summary>The banner timeline, bound to the screen's banner by track name, played again each time it ends.</summary>
    private static void PlayBanner(EngineObject banner, Text status)
    {
        var players = ServiceLocator.Get<ITimeLinePlayerRepository>()!;
        var player = players.Get(players.Add("Local/Demo/TimeLine/BannerTimeline.prefab"))!;
        var plays = 0;
        player.played += _ => plays++;
        player.played += _ => status.Value = $"タイムライン {plays} 回目を再生中";
        player.stopped += _ => status.Value = $"タイムライン {plays} 回目が終わりました";
        player.Play(0, [new ITimeLinePlayer.BindInfo { BindTrackName = "BannerTrack", BindObject = banner }]);
        new EngineObject("BannerLoop").AddComponent<Replay>().Player = player;
    }

    private static T Find<T>(Component root, string name) where T : class =>
        root.EngineObject.GetComponentsInChildren<Transform>(true).Single(t => t.Name == name).EngineObject.GetComponent<T>()
        ?? throw new InvalidOperationException($"the demo screen has no {typeof(T).Name} on \"{name}\"");

    /// <summary>Holds the banner timeline a moment at its end, then starts it over.</summary>
    private sealed class Replay : Behaviour
    {
        public ITimeLinePlayer? Player { get; set; }

        protected override void Update()
        {
            if (Player is not { } player || !player.IsEnd()) return;
            player.ResetTime(0);
            player.Play(0, null);
        }
    }
}
