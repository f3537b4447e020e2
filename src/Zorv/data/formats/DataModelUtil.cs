using Zorv.Data.Model;

namespace Zorv.Data.Formats;

/// <summary>Reads and writes raw-variant encrypted data files.</summary>
public static class DataModelUtil
{
    /// <summary>The decrypted payload of the asset at <paramref name="address"/>. The load handle is released also when the file fails to decrypt.</summary>
    public static void LoadDataModelFromAddressable(IDataModelAssets assets, string address, out byte[]? saveMaster)
    {
        saveMaster = null;
        var file = assets.LoadBytes(address);
        try
        {
            saveMaster = EncryptedDataFile.DecryptRaw(file);
        }
        finally
        {
            assets.UnLoadAsset(address);
        }
    }

    public static void LoadDataModel(string path, out byte[]? saveMaster)
    {
        saveMaster = null;
        saveMaster = EncryptedDataFile.DecryptRaw(File.ReadAllBytes(path));
    }

    /// <summary>Writes <paramref name="saveMaster"/> encrypted to <paramref name="path"/>, replacing a file there only once the new one is complete.</summary>
    public static void SaveDataModel(byte[] saveMaster, string path) => AtomicFile.WriteAllBytes(path, EncryptedDataFile.EncryptRaw(saveMaster));
}
