using System.Text.Json;
using Platform.Engine.Logging;
using Zorv.Core.Domain;
using Zorv.Core.Utils;
using Zorv.Shell.Bridge;

namespace Zorv.Game.Gacha;

/// <summary>Takes the host's "GachaEffect" request: keeps its summon, covers the screen and enters the gacha app scene.</summary>
public sealed class GachaRepository : RepositoryBase<GachaRepository>, IGachaRepository
{
    public const string GachaStatePath = "$/Root/Gacha";

    private static readonly long ChangeImageFadeId = Zorv.Core.Hash.HashUtils.Create("ChangeImage");

    /// <summary>The last accepted request's summon; kept for the process, replaced by the next one.</summary>
    public GachaEffectEntity? Entity;

    public GachaEffectEntity? GetEntity() => Entity;

    public void SubscribeNative() => SubscribeNativeCall(this, ZorvProjectNativeApi.GachaEffect, OnGachaEffectNativeRequest);

    /// <summary>The payload's summon; a payload that cannot be read or built throws <see cref="GachaEffectRequestException"/>.</summary>
    public static GachaEffectEntity ReadEntity(string? json)
    {
        try
        {
            JsonUtil<GachaEffectJson>.ReadFromString(out var payload, json ?? throw new FormatException("the request has no payload"));
            return new GachaEffectEntity(payload);
        }
        catch (Exception e) when (e is JsonException or FormatException or NotSupportedException)
        {
            throw new GachaEffectRequestException(json, e);
        }
    }

    private void OnGachaEffectNativeRequest(INativeApplication.PublishParameter parameter)
    {
        if (parameter.IsProcessing) return;
        try
        {
            Entity = ReadEntity(parameter.Parameter);
        }
        catch (GachaEffectRequestException e)
        {
            // Answered, not thrown: an exception would leave the host's request pending for good.
            Log.Error(e.Message);
            ReturnToNative(NativeApi.Failed, e.Message);
            return;
        }
        FadeOutForce(ChangeImageFadeId);
        ChangeAppSceneFromNative(GachaStatePath, Entity.IsTutorial);
    }
}

/// <summary>A "GachaEffect" payload that cannot be read or built.</summary>
public sealed class GachaEffectRequestException(string? json, Exception inner)
    : Exception($"Error: GAchaEffect could not parse unity command json = {json} error = {inner.Message}", inner);
