/*
 * Checks how speakers share the three portrait slots of the scenario player. Each test plays a
 * small scenario built by Scenario, moves on with Advance and answers portrait downloads through
 * the fake texture cache at a chosen moment. The slots are then read for their character, colour,
 * texture and visibility. No frames are stepped except for the fade, so a line is still being
 * typed when Advance is called.
 */
using Platform.Engine;
using Zorv.Tests.Core;

namespace Zorv.Tests.Game.Adv;

/// <summary>Portrait slots: who takes which, what is lit, and images that fail or come late.</summary>
[Collection(KernelCollection.Name)]
public sealed class AdvPortraitTests : IDisposable
{
    private static readonly Color Lit = new(1, 1, 1, 1);
    private static readonly Color Dim = new(0.5f, 0.5f, 0.5f, 1);

    private readonly AdvWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds a document with four known characters and one message per pair; the text and the
    /// empty voice are the same in all of them, so only speaker and face vary.
    /// </summary>
    private static string Scenario(params (int Id, int Face)[] lines) =>
        """[[[{"id":1,"name":"一"},{"id":2,"name":"二"},{"id":3,"name":"三"},{"id":4,"name":"四"}]],["""
        + string.Join(",", lines.Select(l => $"[\"台詞\",{l.Id},{l.Face},\"\"]")) + "]]";

    /// <summary>Shows the whole line and goes on to the next.</summary>
    private void Advance()
    {
        // The first tap completes the line being typed and the second leaves it. On a line already
        // shown in full, the first tap would go on and the pair would skip too far.
        world.TapNext();
        world.TapNext();
    }

    private int[] SlotIds => world.Adv.CharactersUI.Select(s => s.CharacterId).ToArray();

    [Fact]
    public void New_speakers_take_the_slots_in_turn_and_a_fourth_takes_slot_0_again()
    {
        world.Play(Scenario((1, 1), (2, 1), (3, 1), (4, 2)));
        for (var i = 0; i < 3; i++) Advance();

        // Speakers 1, 2 and 3 fill slots 0, 1 and 2; the index then wraps, so 4 replaces 1 in slot
        // 0 and the next newcomer would get slot 1.
        Assert.Equal([4, 2, 3], SlotIds);
        Assert.Equal(1, world.Adv.CharacterPositionIndex);
        Assert.Equal([AdvWorld.Url(1, 1), AdvWorld.Url(2, 1), AdvWorld.Url(3, 1), AdvWorld.Url(4, 2)], world.Textures.Requests.Select(r => r.Url));
        Assert.All(world.Textures.Requests, r => Assert.Equal(("session=1", true, true), (r.Cookie, r.IsFullUrl, r.IsDisableError)));
        Assert.Equal("http://cdn.test/Battle/Adv/Portraits/chara_004_2.png", AdvWorld.Url(4, 2));
    }

    [Fact]
    public void The_speaker_is_lit_the_others_dimmed_and_a_new_face_of_a_seated_speaker_keeps_its_portrait()
    {
        // The third line asks for face 2 of speaker 1, who still holds slot 0, so no third request
        // is made.
        world.Play(Scenario((1, 1), (2, 1), (1, 2)));
        world.Textures.Answer(AdvWorld.Url(1, 1), AdvWorld.Portrait());
        Advance();
        world.Textures.Answer(AdvWorld.Url(2, 1), AdvWorld.Portrait());
        Advance();

        var slots = world.Adv.CharactersUI;
        Assert.Equal((Lit, Dim), (slots[0].CharacterImage!.Color, slots[1].CharacterImage!.Color));
        Assert.Equal(2, world.Textures.Requests.Count);
        Assert.True(slots[0].EngineObject.ActiveSelf);
        Assert.Equal("一", world.NameText.Value);
    }

    [Fact]
    public void A_speaker_not_in_the_character_list_shows_no_name_and_dims_every_portrait()
    {
        // Id 9 is not among the four characters: it requests no image, which leaves the one
        // request of speaker 1.
        world.Play(Scenario((1, 1), (9, 1)));
        world.Textures.Answer(AdvWorld.Url(1, 1), AdvWorld.Portrait());
        Advance();

        Assert.Equal("", world.NameText.Value);
        Assert.All(world.Adv.CharactersUI, s => Assert.Equal(Dim, s.CharacterImage!.Color));
        Assert.Single(world.Textures.Requests);
    }

    [Fact]
    public void A_failed_image_leaves_its_slot_hidden_and_the_scenario_goes_on()
    {
        world.Play(Scenario((1, 1), (2, 1)));
        // A null answer is a failed download; the callback still runs, but the slot must stay
        // inactive.
        world.Textures.Answer(AdvWorld.Url(1, 1), null);

        Assert.False(world.Adv.CharactersUI[0].EngineObject.ActiveSelf);
        Advance();
        Assert.Equal("二", world.NameText.Value);
        world.Textures.Answer(AdvWorld.Url(2, 1), AdvWorld.Portrait());
        Assert.True(world.Adv.CharactersUI[1].EngineObject.ActiveSelf);
    }

    [Fact]
    public void A_slot_taken_by_a_new_character_hides_the_old_face_and_an_image_that_comes_after_its_slot_changed_hands_is_dropped()
    {
        // The text "]]]" occurs only at the end of the document, so the replacement closes the
        // fourth message and appends a fade and a fifth message by speaker 3.
        world.Play(Scenario((1, 1), (2, 1), (3, 1), (4, 1)).Replace("]]]", """],{"type":101},["台詞",3,1,""]]]""", StringComparison.Ordinal));
        world.Textures.Answer(AdvWorld.Url(1, 1), AdvWorld.Portrait());
        Advance();
        Advance();
        Advance();
        var slots = world.Adv.CharactersUI;
        // Slot 0 belongs to 4 before its image has come, so the texture of 1 must already be gone,
        // or 4 would speak under the wrong face.
        Assert.Equal((4, false, null), (slots[0].CharacterId, slots[0].EngineObject.ActiveSelf, slots[0].CharacterImage!.Texture));
        var four = AdvWorld.Portrait();
        world.Textures.Answer(AdvWorld.Url(4, 1), four);
        Assert.Equal((true, four), (slots[0].EngineObject.ActiveSelf, slots[0].CharacterImage!.Texture));

        // The fade frees every slot while 2's image is still on its way; it must not land on the freed slot.
        Advance();
        // One frame of waiting and about 30 each to cover and uncover the screen bring the fifth
        // message on.
        world.Step(62);
        // Speaker 3 lands in slot 0, not in slot 1 where the index stood after 4, so the fade
        // resets the index as well as the slots.
        Assert.Equal([3, 0, 0], SlotIds);
        world.Textures.Answer(AdvWorld.Url(2, 1), AdvWorld.Portrait());
        Assert.False(slots[1].EngineObject.ActiveSelf);
        Assert.Equal("三", world.NameText.Value);
    }
}
