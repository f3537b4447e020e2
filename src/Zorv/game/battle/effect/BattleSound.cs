using Zorv.Core.Services;
using Zorv.Presentation.Sound;

namespace Zorv.Game.Battle.Effect;

/// <summary>The battle's sound effects and voices, played by the host app.</summary>
public static class BattleSound
{
    /// <summary>Sends the battle page's sound text unchanged.</summary>
    public static void Play(string id) => Sound?.PlaySound(id);

    public static void PlaySE(string id) => Sound?.PlaySE(id);

    public static void PlayCV(string id) => Sound?.PlayCV(id);

    /// <summary>An extended voice file.</summary>
    public static void PlayCVEX(string id) => Sound?.PlayCVEX(id);

    private static IZorvNativeSoundRepository? Sound => ServiceLocator.Get<IZorvNativeSoundRepository>();
}
