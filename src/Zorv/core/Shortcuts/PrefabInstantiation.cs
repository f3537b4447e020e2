using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Zorv.Core.Assets;

namespace Zorv.Core.Shortcuts;

/// <summary>Template instantiation as the framework does it: the copy is named like its template, without "(Clone)".</summary>
public static class PrefabInstantiation
{
    private const string CloneSuffix = "(Clone)";

    /// <summary>Creates the template's objects (under <paramref name="parent"/> when given) and returns the root's component of type T, or null.</summary>
    public static T? InstantiatePrefab<T>(Template template, Transform? parent = null) where T : class =>
        Instantiate(template, parent).GetComponent<T>();

    /// <summary>Creates the template's objects and returns the root, named without "(Clone)".</summary>
    public static EngineObject Instantiate(Template template, Transform? parent = null)
    {
        var root = template.Instantiate(parent);
        root.Name = root.Name.Replace(CloneSuffix, "", StringComparison.Ordinal);
        return root;
    }

    /// <summary>
    /// Loads the template at the address (waiting), instantiates it and releases the load at once; the instance
    /// outlives the released load. Null when the load failed or gave no template, or the root has no T.
    /// </summary>
    public static T? InstantiateAddrPrefab<T>(string address) where T : class
    {
        var handle = AddressableUtil.LoadAssetAsync(address);
        try
        {
            AddressableUtil.Wait(handle);
            return handle.Status == Platform.Assets.Operations.AssetOperationStatus.Succeeded && handle.Result is Template template
                ? InstantiatePrefab<T>(template)
                : null;
        }
        finally
        {
            AddressableUtil.UnLoadAsset(handle);
        }
    }
}
