namespace Zorv.Data.Model;

/// <summary>What the data models need of the asset access layer: blocking loads by address, existence and release.</summary>
public interface IDataModelAssets
{
    bool IsAddressExists(string address);

    /// <summary>The raw bytes of the binary asset at the address; takes a load handle, except when it fails.</summary>
    byte[] LoadBytes(string address);

    /// <summary>The settings object at the address, of whatever type it holds; takes a load handle, except when it fails.</summary>
    object? LoadObject(string address);

    /// <summary>Releases the load handle taken for the address.</summary>
    void UnLoadAsset(string address);
}
