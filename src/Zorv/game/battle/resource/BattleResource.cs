using Platform.Assets.Operations;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using Platform.SkeletalEngine;
using Zorv.Core.Assets;
using Zorv.Game.Battle.Actor;
using Zorv.Game.Battle.Effect;
using Zorv.Game.Movie;

namespace Zorv.Game.Battle.Resource;

/// <summary>
/// Every asset of battle playback, loaded synchronously by its battle address and counted per address, so that a
/// battle's loads can be released per address, per asset or all at once when the battle ends. Ids from the battle
/// page only ever become catalog keys, never file paths. Main thread only.
/// </summary>
public static class BattleResource
{
    public const string AssetRoot = "Battle";

    private static readonly Dictionary<string, HandleData> handleDatas = new(StringComparer.Ordinal);

    /// <summary>One address's loads not yet released.</summary>
    public sealed class HandleData
    {
        // Every load's handle is kept, so that each release lets go of exactly one load of the address.
        private readonly Stack<AssetOperationHandle> handles = new();

        public int LoadCount => handles.Count;

        /// <summary>The latest load's handle (invalid when nothing is loaded).</summary>
        public AssetOperationHandle Handle => handles.TryPeek(out var handle) ? handle : default;

        /// <summary>What the latest load returned: the asset, or the requested component of a template.</summary>
        public object? Asset { get; private set; }

        internal void Add(AssetOperationHandle handle, object asset)
        {
            handles.Push(handle);
            Asset = asset;
        }

        /// <summary>Releases one load; false when none was left.</summary>
        internal bool ReleaseOne()
        {
            if (!handles.TryPop(out var handle)) return false;
            AddressableUtil.UnLoadAsset(handle);
            return true;
        }

        internal void ReleaseAll()
        {
            while (ReleaseOne())
            {
            }
        }
    }

    /// <summary>The loads of an address, or null when it was never loaded since the last <see cref="UnloadAll"/>.</summary>
    public static HandleData? GetHandleData(string address) => handleDatas.GetValueOrDefault(address);

    public static string GetEnemySkeletonPath(int id) => string.Format(Invariant, "{0}/Enemy/{1}/Spine/kez_SkeletonData.asset", AssetRoot, id);

    public static string GetEnemySkeletonPath(string id) => $"{AssetRoot}/Enemy/{id}/Spine/kez_SkeletonData.asset";

    public static bool IsAssetExist(int id) => AddressableUtil.IsAddressExists(GetEnemySkeletonPath(id));

    public static SkeletonDataAsset? LoadEnemySkeleton(int id) => LoadAssetBundle<SkeletonDataAsset>(GetEnemySkeletonPath(id));

    public static SkeletonDataAsset? LoadEnemySkeleton(string id) => LoadAssetBundle<SkeletonDataAsset>(GetEnemySkeletonPath(id));

    /// <summary>The enemy's optional bone effects; null, without loading, when the enemy has none.</summary>
    public static UIBattleEnemyParticleEffectConfig? LoadEnemyEffectConfig(string id) =>
        LoadIfExists<UIBattleEnemyParticleEffectConfig>($"{AssetRoot}/Enemy/{id}/EffectConfig.asset");

    public static Template? LoadEnemyEffect(string id) => LoadAssetBundle<Template>($"{AssetRoot}/EnemyEffect/{id}.prefab");

    public static H2MDAsset? LoadH2MDMotionEffect(string id) => LoadAssetBundle<H2MDAsset>($"{AssetRoot}/H2MDEffect/Motion/{id}.h2md");

    public static H2MDAsset? LoadH2MDSkillEffect(int id) =>
        LoadAssetBundle<H2MDAsset>(string.Format(Invariant, "{0}/H2MDEffect/Skill/{1}/skilleffect.h2md", AssetRoot, id));

    public static H2MDAsset? LoadH2MDCharacterIconEffect(string id) => LoadAssetBundle<H2MDAsset>($"{AssetRoot}/Icon/CharaH2MD/{id}/battle_chara.h2md");

    public static Texture2D? LoadCharacterIcon(string id) => LoadAssetBundle<Texture2D>($"{AssetRoot}/Icon/Chara/{id}.png");

    public static Texture2D? LoadCharacterSkinIcon(string id) => LoadAssetBundle<Texture2D>($"{AssetRoot}/Icon/CharaSkin/{id}.png");

    public static Texture2D? LoadImageEvent(string id) => LoadAssetBundle<Texture2D>($"{AssetRoot}/ImageEvent/{id}.png");

    public static Texture2D? LoadScreenEffectTexture(string id) => LoadAssetBundle<Texture2D>($"{AssetRoot}/ScreenEffect/{id}.png");

    public static string GetSkillEffectCutinEffectAddress(string id) => $"{AssetRoot}/SkillCutin/{id}/skillcutin.h2md";

    public static H2MDAsset? LoadSkillCutinEffect(string id) => LoadAssetBundle<H2MDAsset>(GetSkillEffectCutinEffectAddress(id));

    public static void UnloadSkillCutinEffect(string id) => UnloadAssetBundle(GetSkillEffectCutinEffectAddress(id));

    public static Texture2D? LoadBackground(int id) => LoadBackground(id.ToString("00000", Invariant));

    public static Texture2D? LoadBackground(string id) => LoadAssetBundle<Texture2D>($"{AssetRoot}/Background/{id}.png");

    public const string AdvPrefabAddress = AssetRoot + "/Adv/BattleAdv.prefab";

    /// <summary>The battle scenario template's component of type <typeparamref name="T"/> (the scenario player).</summary>
    public static T? LoadAdvPrefab<T>() where T : class => LoadAssetBundle<T>(AdvPrefabAddress);

    public const string AnimationEventConfigAddress = AssetRoot + "/Config/AnimationEventConfig.asset";
    public const string UnityConfigAddress = AssetRoot + "/Config/BattleConfig.asset";
    public const string MotionConfigAddress = AssetRoot + "/Config/MotionConfig.asset";
    public const string MotionBlendConfigAddress = AssetRoot + "/Config/MotionBlendConfig.asset";

    public static BattleAnimationEventConfig? LoadAnimationEventConfig() => LoadAssetBundle<BattleAnimationEventConfig>(AnimationEventConfigAddress);

    public static BattleUnityConfig? LoadUnityConfig() => LoadAssetBundle<BattleUnityConfig>(UnityConfigAddress);

    public static BattleMotionConfig? LoadMotionConfig() => LoadAssetBundle<BattleMotionConfig>(MotionConfigAddress);

    public static BattleMotionBlendConfig? LoadMotionBlendConfig() => LoadAssetBundle<BattleMotionBlendConfig>(MotionBlendConfigAddress);

    public static BattleAnimationEvent? LoadAnimationEvent(string id) => LoadAssetBundle<BattleAnimationEvent>($"{AssetRoot}/AnimationEvent/EventFile/{id}.asset");

    public static string GetAvatarAddress(int id, BattleCharacterType characterType, string location) =>
        $"{AssetRoot}/Avatar/{characterType}/{id.ToString("00000", Invariant)}/{location}.png";

    /// <summary>An avatar part image; null, without loading, when the character has no such part.</summary>
    public static Sprite? LoadAvatar(int id, BattleCharacterType characterType, string location) =>
        LoadIfExists<Sprite>(GetAvatarAddress(id, characterType, location));

    public static H2MDAsset? LoadItemDropEffect(int id) =>
        LoadAssetBundle<H2MDAsset>(string.Format(Invariant, "{0}/H2MDEffect/ItemDrop/{1}.h2md", AssetRoot, id));

    public static string GetItemDropPrefabAddress(int id) => string.Format(Invariant, "{0}/Animation/ItemDrop/{1}/ItemObject.prefab", AssetRoot, id);

    /// <summary>The drop object template's <see cref="UIBattleItemDropEffect"/>.</summary>
    public static UIBattleItemDropEffect? LoadItemDropPrefab(int id) => LoadAssetBundle<UIBattleItemDropEffect>(GetItemDropPrefabAddress(id));

    /// <summary>
    /// Loads the address synchronously and counts the load; a component type gives that component of the template at
    /// the address. Null when the address does not exist or does not load as <typeparamref name="T"/>; such a load is
    /// not counted, so there is nothing to release.
    /// </summary>
    public static T? LoadAssetBundle<T>(string address) where T : class
    {
        if (!handleDatas.TryGetValue(address, out var data)) handleDatas[address] = data = new HandleData();
        var asset = AddressableUtil.LoadAsset<T>(address, out var handle);
        if (asset is null)
        {
            AddressableUtil.UnLoadAsset(handle);
            return null;
        }
        data.Add(handle, asset);
        return asset;
    }

    /// <summary>Releases one load of the address; unused assets are unloaded once none is left. Nothing when none is loaded.</summary>
    public static void UnloadAssetBundle(string address)
    {
        if (!handleDatas.TryGetValue(address, out var data) || !data.ReleaseOne()) return;
        if (data.LoadCount == 0) AddressableUtil.UnloadUnusedAssets();
    }

    /// <summary>Releases every load of the first address whose latest load returned <paramref name="asset"/>.</summary>
    public static void Unload(object asset)
    {
        foreach (var data in handleDatas.Values)
        {
            if (!ReferenceEquals(data.Asset, asset)) continue;
            data.ReleaseAll();
            return;
        }
    }

    /// <summary>Releases every load of the battle and forgets every address (the battle's end).</summary>
    public static void UnloadAll()
    {
        foreach (var data in handleDatas.Values) data.ReleaseAll();
        handleDatas.Clear();
    }

    private static T? LoadIfExists<T>(string address) where T : class =>
        AddressableUtil.IsAddressExists(address) ? LoadAssetBundle<T>(address) : null;

    private static IFormatProvider Invariant => System.Globalization.CultureInfo.InvariantCulture;
}
