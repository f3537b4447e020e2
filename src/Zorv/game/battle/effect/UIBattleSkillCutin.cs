using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Zorv.Game.Battle.Actor;
using Zorv.Game.Battle.Resource;

namespace Zorv.Game.Battle.Effect;

/// <summary>
/// The skill cut-in movie. A cut-in followed by a skill animation switches on the blue post effect for its last
/// half second (not at low quality). The callback comes at the movie's end, or at once when there is no movie, so
/// the battle page always goes on.
/// </summary>
public sealed class UIBattleSkillCutin : Behaviour
{
    /// <summary>Seconds before the movie's end at which the blue post effect comes on.</summary>
    public const float PostEffectTime = 0.5f;

    private CutinType cutinType = CutinType.CutinOnly;
    private Action? onFinished;
    private string loadedId = "";

    public enum CutinType
    {
        CutinAndAnimation = 101,
        CutinOnly = 102,
    }

    [field: SerializeField]
    public Movie.H2MDPlayer? SkillCutinPlayer { get; set; }

    /// <summary>The blue post effect's object.</summary>
    [field: SerializeField]
    public EngineObject? BlueEffect { get; set; }

    protected override void Awake()
    {
        BattleEventSender.AddObject(this);
        if (SkillCutinPlayer != null) SkillCutinPlayer.OnMovieFinished += OnMovieEnd;
    }

    protected override void OnDestroy()
    {
        BattleEventSender.RemoveObject(this);
        if (SkillCutinPlayer is not null) SkillCutinPlayer.OnMovieFinished -= OnMovieEnd;
    }

    /// <summary>The battle command: the page goes on when the cut-in has ended.</summary>
    [BattleEvent]
    public void SkillCutInPlay(CutinType type, int cutinImageId) =>
        PlaySkillCutin(type, cutinImageId.ToString(System.Globalization.CultureInfo.InvariantCulture), BattleJavaScript.BattleRestart);

    /// <summary>Plays the cut-in movie <paramref name="id"/>; <paramref name="onFinished"/> runs when it has ended.</summary>
    public void PlaySkillCutin(CutinType type, string id, Action? onFinished)
    {
        this.onFinished = onFinished;
        loadedId = id;
        var movie = BattleResource.LoadSkillCutinEffect(id);
        if (movie is null || SkillCutinPlayer == null)
        {
            OnMovieEnd();
            return;
        }
        cutinType = type;
        if (BlueEffect != null) BlueEffect.SetActive(false);
        SkillCutinPlayer.EngineObject.SetActive(true);
        SkillCutinPlayer.Load(movie);
        SkillCutinPlayer.Play();
    }

    private void OnMovieEnd()
    {
        if (BlueEffect != null) BlueEffect.SetActive(false);
        if (loadedId.Length > 0)
        {
            BattleResource.UnloadSkillCutinEffect(loadedId);
            loadedId = "";
        }
        onFinished?.Invoke();
    }

    protected override void Update()
    {
        if (BattleStage.Current?.IsLowQuality == true || BlueEffect == null || BlueEffect.ActiveSelf) return;
        var player = SkillCutinPlayer;
        if (player == null || !player.IsPlaying || cutinType != CutinType.CutinAndAnimation) return;
        if (player.Current >= player.Duration - PostEffectTime) BlueEffect.SetActive(true);
    }
}
