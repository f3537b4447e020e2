using Platform.Engine.Logging;
using Zorv.Core.Assets;
using Zorv.Core.Storage;
using Zorv.Data.Model;

namespace Zorv.Shell.App;

/// <summary>Reads the app-scene records of the built-in, remote and plain settings assets into one list.</summary>
public static class AppSceneSettingsReader
{
    /// <summary>The asset type of settings assets of both kinds: "data:" and the record name.</summary>
    public const string StateMachineSettingType = "data:" + nameof(ApplicationStateMachineSetting);

    public const string SceneSettingType = "data:" + nameof(ApplicationSceneSetting);

    /// <summary>The three addresses tried for the setting path, in order.</summary>
    public static string[] Addresses(string settingPath) =>
    [
        $"ZorvCom/{settingPath}",
        $"ZorvCom/{PathUtil.AddFileNameEndPath(settingPath, ZorvCommonConst.RemoteDirName)}",
        settingPath,
    ];

    /// <summary>The records of every settings asset that exists, first asset first, each stamped with its address.</summary>
    public static List<ApplicationStateMachineData> ReadStateList(string settingPath)
    {
        var records = new List<ApplicationStateMachineData>();
        foreach (var address in Addresses(settingPath))
        {
            if (!AddressableUtil.IsAddressExists(address)) continue;
            var setting = AddressableUtil.LoadAsset<ApplicationStateMachineSetting>(address, out var handle);
            AddressableUtil.UnLoadAsset(handle);
            if (setting is null)
            {
                Log.Error($"app-scene settings \"{address}\" could not be loaded");
                continue;
            }
            foreach (var record in setting.StateList)
            {
                if (record is null) continue;
                record.SettingAddress = address;
                records.Add(record);
            }
        }
        return records;
    }

    /// <summary>A private copy of the app scene's loaded setting; null when it does not load as one.</summary>
    public static ApplicationSceneSetting? LoadSceneSetting(string? address)
    {
        if (string.IsNullOrEmpty(address)) return null;
        var setting = AddressableUtil.LoadAsset<ApplicationSceneSetting>(address, out var handle);
        AddressableUtil.UnLoadAsset(handle);
        return setting?.Copy();
    }
}
