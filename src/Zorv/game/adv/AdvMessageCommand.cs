using System.Globalization;
using Platform.Engine;
using Zorv.Game.Battle;
using Zorv.Shell.Net;

namespace Zorv.Game.Adv;

/// <summary>A line of the scenario: who speaks, with which face and voice; the player waits for a tap after it.</summary>
public sealed class AdvMessageCommand : BattleLogLoader.LogArrayData<string>, IAdvCommand
{
    public enum Index
    {
        MessageText = 0,
        CharacterId = 1,
        CharacterFaceId = 2,
        CharacterVoiceId = 3,
    }

    private static readonly Color Speaking = new(1, 1, 1, 1);
    private static readonly Color Listening = new(0.5f, 0.5f, 0.5f, 1);

    private readonly string messageText = "";
    private readonly int characterId;
    private readonly int characterFaceId;
    private readonly string voiceId = "";

    /// <exception cref="FormatException">Fewer than four elements, or an id that is not a decimal integer.</exception>
    public AdvMessageCommand(IReadOnlyList<object?> elements) : base(elements)
    {
        if (values.Length <= (int)Index.CharacterVoiceId)
            throw new FormatException($"a message command needs {(int)Index.CharacterVoiceId + 1} elements, this one has {values.Length}");
        messageText = (values[(int)Index.MessageText] ?? "").Replace("<br>", "\n", StringComparison.Ordinal);
        characterId = ParseId(values[(int)Index.CharacterId], "character id");
        characterFaceId = ParseId(values[(int)Index.CharacterFaceId], "face id");
        voiceId = values[(int)Index.CharacterVoiceId] ?? "";
    }

    public string MessageText => messageText;

    public int CharacterId => characterId;

    public int CharacterFaceId => characterFaceId;

    public string VoiceId => voiceId;

    public void Execute(UIBattleAdv adv)
    {
        var window = adv.MessageWindowUI!;
        window.EngineObject.SetActive(true);
        var slots = adv.CharactersUI;
        if (adv.Model.Character.Contains(characterId))
        {
            var slot = adv.CharacterPositionIndex;
            var held = false;
            for (var i = 0; i < slots.Length; i++)
            {
                if (slots[i].CharacterId == characterId)
                {
                    slot = i;
                    held = true;
                    slots[i].SetColor(Speaking);
                }
                else
                {
                    slots[i].SetColor(Listening);
                }
            }
            if (!held && slots.Length > 0)
            {
                ShowPortrait(slots[slot], adv.Model);
                adv.UpdateCharacterPositionIndex();
            }
            window.SpeakerName = adv.Model.Character.Get(characterId).Name;
        }
        else
        {
            foreach (var ui in slots) ui.SetColor(Listening);
            window.SpeakerName = "";
        }
        window.Message = messageText;
        AdvEventCommand.PlayVoice(voiceId);
    }

    /// <summary>The portrait URL of a character's face under the model's pattern.</summary>
    public static string PortraitUrl(string imagePathBase, int characterId, int faceId) =>
        imagePathBase
            .Replace(":charaId:", characterId.ToString("D3", CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace(":expressionId:", faceId.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>
    /// The slot stays hidden until its own character's image is there: a slot taken over from another character must
    /// not show that one's face, and an image that fails or comes after the slot changed hands is dropped.
    /// </summary>
    private void ShowPortrait(AdvCharacterUI slot, AdvModel model)
    {
        var id = characterId;
        slot.SetCharacterId(id);
        slot.SetTexture(null);
        slot.EngineObject.SetActive(false);
        WebUtil.LoadWebTexture(PortraitUrl(model.ImagePathBase, id, characterFaceId), texture =>
        {
            if (slot == null || slot.CharacterId != id || texture?.UnityTexture is not { } image) return;
            slot.SetTexture(image);
            slot.EngineObject.SetActive(true);
            slot.SetColor(Speaking);
        }, model.Cookie, true, true);
    }

    private static int ParseId(string? text, string what) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"the {what} of a message command is not a decimal integer: \"{text}\"");
}
