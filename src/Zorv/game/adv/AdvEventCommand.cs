/*
 * Runs a fade, a sound stop, a sound effect or a voice as one scenario step. UIBattleAdv calls
 * Execute, which starts a coroutine on the player; the coroutine does the work and raises
 * OnComplete, by which the player counts down its running events and moves on. A fade completes
 * once the overlay has uncovered the scene, a sound step as soon as its request has been made.
 */
using System.Collections;
using System.Globalization;
using Platform.Engine;
using Platform.Engine.Async;
using Zorv.Core.Services;
using Zorv.Game.Battle;
using Zorv.Presentation.Sound;

namespace Zorv.Game.Adv;

/// <summary>A step that runs on its own (a fade, a sound), reporting its completion instead of waiting for a tap.</summary>
public sealed class AdvEventCommand : BattleLogLoader.LogData, IAdvCommand
{
    public enum EventType
    {
        Fade = 101,
        StopSound = 201,
        PlaySE = 203,
        PlayVoice = 204,
    }

    /// <summary>The host's sound effects are numbered from here.</summary>
    private const long SoundEffectBase = 30000;

    private readonly EventType type;
    /// <summary>
    /// Black stays when the data's color text does not parse.
    /// </summary>
    private readonly Color color = Color.Black;
    private readonly string voice = "";
    private readonly string se = "";
    private readonly int id;
    private Action<IAdvCommand>? onComplete;
    private Coroutine? routine;

    public AdvEventCommand(IReadOnlyDictionary<string, object?> logData) : base(logData)
    {
        type = (EventType)GetValue<int>("type");
        if (ColorUtility.TryParseHtmlString(GetValue<string>("color"), out var parsed)) color = parsed;
        voice = GetValue<string>("voice") ?? "";
        se = GetValue<string>("se") ?? "";
        id = GetValue<int>("id");
    }

    public event Action<IAdvCommand>? OnComplete
    {
        add => onComplete += value;
        remove => onComplete -= value;
    }

    public EventType Type => type;

    public Color Color => color;

    public string Voice => voice;

    public string Se => se;

    public int Id => id;

    public void Execute(UIBattleAdv adv)
    {
        // Stops a run still waiting for its frame, which then neither acts nor completes.
        if (routine is not null) adv.StopCoroutine(routine);
        routine = adv.StartCoroutine(Routine(adv));
    }

    /// <summary>
    /// Plays a voice text: "A/…/B" the extra voice "{A:D5}/{B:D2}", a number other than 0 the voice "{N:D5}", anything
    /// else nothing.
    /// </summary>
    public static void PlayVoice(string voice)
    {
        if (voice.Contains('/'))
        {
            var parts = voice.Split('/');
            // Only the first and last parts count: "12/x/3" plays "00012/03"; if either is no
            // integer, nothing plays.
            if (ParseInt(parts[0]) is { } a && ParseInt(parts[^1]) is { } b)
                Sound()?.PlayCVEX(string.Format(CultureInfo.InvariantCulture, "{0:D5}/{1:D2}", a, b));
            return;
        }
        if (ParseInt(voice) is { } n and not 0) Sound()?.PlayCV(n.ToString("D5", CultureInfo.InvariantCulture));
    }

    private IEnumerator Routine(UIBattleAdv adv)
    {
        // This wait lets ExecuteCommand count the event, and start the consecutive ones after it,
        // before any completes; completing inside Execute would take the count to -1 and advance
        // too early.
        yield return null;
        switch (type)
        {
            case EventType.Fade:
                var fade = adv.FadeUI!;
                fade.Color = color;
                // The window and portraits are cleared while the overlay covers them, so the
                // change is not seen.
                fade.Fade(() =>
                {
                    adv.MessageWindowUI!.EngineObject.SetActive(false);
                    adv.InitializeCharactersUI();
                }, Complete);
                break;
            case EventType.StopSound:
                // For this type, se and voice are flags, set by exactly "1".
                if (se == "1") Sound()?.PauseSE();
                if (voice == "1")
                {
                    Sound()?.PauseCV();
                    Sound()?.PauseCVEX();
                }
                Complete();
                break;
            case EventType.PlaySE:
                // Id 5 gives "se_effect_30005.mp3".
                Sound()?.PlaySE(string.Format(CultureInfo.InvariantCulture, "se_effect_{0}.mp3", id + SoundEffectBase));
                Complete();
                break;
            case EventType.PlayVoice:
                PlayVoice(voice);
                Complete();
                break;
        }
    }

    private void Complete() => onComplete?.Invoke(this);

    /// <summary>
    /// When the lookup yields null, the callers skip the sound but the event still completes.
    /// </summary>
    private static IZorvNativeSoundRepository? Sound() => ServiceLocator.Get<IZorvNativeSoundRepository>();

    private static int? ParseInt(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;
}
