/*
 * Checks that battle effects and screen flashes appear under the right layer root, run for the
 * right time and reuse their objects, and that sounds reach the host as tags. Each test gets a
 * fresh stage and advances its clock by hand, so the asserted states depend on the sum of the Run
 * calls before them.
 */
using System.Numerics;
using Zorv.Game.Battle.Actor;
using Zorv.Game.Battle.Effect;
using Zorv.Game.Battle.Resource;
using Zorv.Tests.Core;

namespace Zorv.Tests.Game.Battle;

[Collection(KernelCollection.Name)]
public sealed class BattleEffectTests : IDisposable
{
    private readonly StageWorld stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void Overlapping_effects_use_two_players_and_a_finished_one_is_reused()
    {
        // Speed 2 halves the 0.3 s movie to 0.15 s, so both players are done within the 0.2 s run
        // below.
        stage.UnityConfig = new BattleUnityConfig { BattleSpeed = 2 };
        var effect = stage.AddEffect();

        effect.PlayEffect(1, 2, UIBattleEffectLayer.Player, "eff");
        // The first player is still busy, which forces a second one. The position and scale given
        // in two dimensions become z 0 and z 1.
        effect.PlayEffect(3, 4, 0.5f, 2, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1), UIBattleEffectLayer.UI, "eff");
        Assert.Equal(2, effect.Players.Count);
        var (first, second) = (effect.Players[0], effect.Players[1]);
        Assert.Equal((2f, new Vector3(3, 4, 0), new Vector3(0.5f, 2, 1)), (second.Speed, second.Transform.LocalPosition, second.Transform.LocalScale));
        Assert.Same(stage.GetEffectRoot(UIBattleEffectLayer.UI), second.Transform.Parent);

        stage.Run(0.2f); // the 0.3 s movie at speed 2
        Assert.False(first.EngineObject.ActiveSelf || second.EngineObject.ActiveSelf);

        effect.PlayEffect(0, 0, (UIBattleEffectLayer)7, "eff");
        Assert.Equal(2, effect.Players.Count);
        Assert.True(first.EngineObject.ActiveSelf);
        Assert.Same(stage.GetEffectRoot(UIBattleEffectLayer.Player), first.Transform.Parent); // no root for 7: stays where it was
    }

    [Fact]
    public void A_missing_effect_movie_gives_its_player_straight_back()
    {
        var effect = stage.AddEffect();

        // The failed player must be switched off and free at once; the next call then finds it, so
        // the list still holds a single player.
        effect.PlayEffect(0, 0, UIBattleEffectLayer.Enemy, "missing");
        Assert.False(Assert.Single(effect.Players).EngineObject.ActiveSelf);
        effect.PlayEffect(0, 0, UIBattleEffectLayer.Enemy, "eff");

        Assert.True(Assert.Single(effect.Players).IsPlaying);
    }

    [Fact]
    public void A_screen_flash_is_opaque_then_fades_and_switches_off_for_reuse()
    {
        var screen = stage.AddScreenEffect();

        screen.PlayEffect("flash", UIBattleEffectLayer.Background);
        var sprite = Assert.Single(screen.Sprites);
        Assert.NotNull(sprite.Image!.Texture);
        Assert.Same(stage.GetEffectRoot(UIBattleEffectLayer.Background), sprite.Transform.Parent);
        // The flash stays opaque for 0.3 s and fades over another 0.3 s. At 0.45 s in total alpha
        // is (0.6 - 0.45) / 0.3 = 0.5; at 0.59 s the object is still on, at 0.61 s it is off.
        stage.Run(0.29f);
        Assert.Equal(1f, sprite.Image.Color.A);
        stage.Run(0.16f);
        Assert.Equal(0.5f, sprite.Image.Color.A, 3);
        stage.Run(0.14f);
        Assert.True(sprite.EngineObject.ActiveSelf);
        stage.Run(0.02f);
        Assert.False(sprite.EngineObject.ActiveSelf);

        // The reused sprite must drop its old texture and move to the new layer, even when the new
        // texture is missing.
        screen.PlayEffect("missing", UIBattleEffectLayer.UI);
        Assert.Same(sprite, Assert.Single(screen.Sprites));
        Assert.Null(sprite.Image.Texture);
        Assert.Same(stage.GetEffectRoot(UIBattleEffectLayer.UI), sprite.Transform.Parent);
    }

    [Fact]
    public void Battle_sounds_go_to_the_host_as_their_tags()
    {
        // Play passes its text through unchanged, while the other three wrap the id in their own
        // tag.
        BattleSound.Play("raw{text}");
        BattleSound.PlaySE("1");
        BattleSound.PlayCV("2");
        BattleSound.PlayCVEX("3");

        Assert.Equal(
            ["raw{text}", Zorv.Presentation.Sound.NativeSoundTag.SE("1"), Zorv.Presentation.Sound.NativeSoundTag.CV("2"), Zorv.Presentation.Sound.NativeSoundTag.CVEX("3")],
            stage.Sound.Played);
    }
}
