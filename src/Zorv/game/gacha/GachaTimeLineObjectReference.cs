using System.Numerics;
using Platform.Engine.AudioComponents;
using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Zorv.Core.Services;
using Zorv.Shell.Net;

namespace Zorv.Game.Gacha;

/// <summary>The parts of the gacha timeline object that a summon sets up: the soul objects, the cut-in and the sounds.</summary>
public sealed class GachaTimeLineObjectReference : Behaviour
{
    [SerializeField]
    private float soulObjectRadius = 3f;

    [SerializeField]
    private GachaSoulObject?[] soulObjects = [];

    [SerializeField]
    private EngineObject? h2mdPlayerParent = null;

    [SerializeField]
    private bool showCutin = true;

    public AudioSource? BGMSource;
    public AudioSource? CutInSe;
    public AudioSource? CutInVoice;
    public AudioSource? RankUpVoice;

    public float SoulObjectRadius
    {
        get => soulObjectRadius;
        set => soulObjectRadius = value;
    }

    public IReadOnlyList<GachaSoulObject?> SoulObjects => soulObjects;

    public bool ShowCutin
    {
        get => showCutin;
        set
        {
            showCutin = value;
            h2mdPlayerParent?.SetActive(value);
        }
    }

    /// <summary>Some soul object starts its summon from a lower rarity's effect.</summary>
    public bool HasRankUp { get; set; }

    public void Setup(GachaEffectEntity entity)
    {
        HasRankUp = false;
        var settings = ServiceLocator.Get<INativeSettingRepository>();
        var music = settings is { IsBGMOn: true } ? 1f : 0f;
        var voice = settings is { IsVoiceOn: true } ? 1f : 0f;
        if (BGMSource is not null) BGMSource.Volume = music;
        if (CutInSe is not null) CutInSe.Volume = music;
        if (CutInVoice is not null) CutInVoice.Volume = voice;
        if (RankUpVoice is not null) RankUpVoice.Volume = voice;

        var souls = entity.SoulEntities;
        // The payload is outside input: souls beyond the authored objects are left out rather than failing the screen.
        if (souls.Length > soulObjects.Length)
            Log.Warning($"the summon has {souls.Length} souls and the timeline {soulObjects.Length} soul objects; the others are not shown");
        var shown = Math.Min(souls.Length, soulObjects.Length);
        SetSoulObjectPosition(shown);
        for (var i = 0; i < shown; i++) soulObjects[i]?.Setup(souls[i], this);
        ShowCutin = entity.HasCutin;
        RankUpVoice?.EngineObject.SetActive(HasRankUp);
    }

    /// <summary>Soul object 0 in the centre, the next count - 1 sharing a circle on the ground from the x axis, the rest hidden.</summary>
    public void SetSoulObjectPosition(int count)
    {
        if (soulObjects.Length == 0) return;
        soulObjects[0]?.Transform.Position = Vector3.Zero;
        for (var i = 1; i < soulObjects.Length; i++)
        {
            if (soulObjects[i] is not { } soul) continue;
            if (i > count - 1)
            {
                soul.EngineObject.SetActive(false);
                continue;
            }
            soul.EngineObject.SetActive(true);
            var a = (i - 1) * 2 * MathF.PI / (count - 1);
            soul.Transform.Position = new Vector3(MathF.Cos(a) * soulObjectRadius, 0, MathF.Sin(a) * soulObjectRadius);
        }
    }
}
