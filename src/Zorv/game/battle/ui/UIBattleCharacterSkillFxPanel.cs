using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Zorv.Game.Battle.Resource;
using Zorv.Game.Movie;

namespace Zorv.Game.Battle.UI;

/// <summary>A skill's effect movie over a character panel, always from its start.</summary>
public class UIBattleCharacterSkillFxPanel : Behaviour
{
    public H2MDPlayer? h2mdPlayer;

    public int showId;

    public void SkillEffectPlay(int effectType)
    {
        if (h2mdPlayer is null) return;
        if (BattleResource.LoadH2MDSkillEffect(effectType) is not { } movie)
        {
            Log.Warning(string.Format("Unable to show skill effect effectType:{0}", effectType));
            return;
        }
        h2mdPlayer.Load(movie);
        h2mdPlayer.Stop();
        h2mdPlayer.EngineObject.SetActive(true);
        h2mdPlayer.Play();
    }

    public void ShowById() => SkillEffectPlay(showId);

    /// <summary>Stops and hides the effect, so that a reused panel does not show the last one's frame.</summary>
    public void Stop()
    {
        if (h2mdPlayer is null) return;
        h2mdPlayer.Stop();
        h2mdPlayer.EngineObject.SetActive(false);
    }
}
