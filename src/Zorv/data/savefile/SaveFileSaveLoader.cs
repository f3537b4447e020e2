using System.Security.Cryptography;
using System.Text.Json;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Data.Formats;
using Zorv.Data.Model;

namespace Zorv.Data.SaveFile;

/// <summary>
/// Keeps save files in <paramref name="persistentDataPath"/>. A save replaces its file only once the new file is
/// complete. On load the stored version is read before the rest is mapped: another version deletes the file, and
/// so does a file that cannot be decrypted or read (reported through <paramref name="log"/>); both load as no entity.
/// </summary>
public sealed class SaveFileSaveLoader(IDataModelContainer dataModels, string persistentDataPath, Action<string>? log = null) : ServiceBase, ISaveFileSaveLoader
{
    private const string VersionMember = nameof(SaveFileEntityBase.Version);

    public override void InitializeService() { }

    public override void TerminateService() { }

    /// <summary>"&lt;directory&gt;/&lt;name hash&gt;.bytes", with "m" for the minus sign.</summary>
    public static string MakePath(string directory, string saveName) =>
        directory + "/" + HashUtils.Create(saveName).ToString(System.Globalization.CultureInfo.InvariantCulture).Replace("-", "m") + ".bytes";

    /// <summary>Stamps the current version into the entity and writes it. A save name without a version row raises the table's key-not-found error.</summary>
    public void Save<T>(string saveName, T saveFileEntity, Action? callback = null) where T : SaveFileEntityBase
    {
        ArgumentNullException.ThrowIfNull(saveFileEntity);
        var row = dataModels.CommonMaster.SaveFileVersionTable.FindBySaveName(HashUtils.Create(saveName));
        saveFileEntity.Version = row.Version;
        var file = EncryptedDataFile.EncryptText(JsonSerializer.Serialize(saveFileEntity));
        Directory.CreateDirectory(persistentDataPath);
        AtomicFile.WriteAllBytes(MakePath(persistentDataPath, saveName), file);
        callback?.Invoke();
    }

    public void Load<T>(string saveName, Action<T?, bool> callback) where T : SaveFileEntityBase
    {
        ArgumentNullException.ThrowIfNull(callback);
        var path = MakePath(persistentDataPath, saveName);
        if (!File.Exists(path))
        {
            callback(null, true);
            return;
        }

        var bytes = File.ReadAllBytes(path);
        JsonDocument document;
        int storedVersion;
        try
        {
            document = JsonDocument.Parse(EncryptedDataFile.DecryptText(bytes));
            storedVersion = ReadVersion(document.RootElement);
        }
        catch (Exception error) when (IsUnreadable(error))
        {
            Discard(path, saveName, error);
            callback(null, true);
            return;
        }

        using (document)
        {
            var row = dataModels.CommonMaster.SaveFileVersionTable.FindBySaveName(HashUtils.Create(saveName));
            if (storedVersion != row.Version)
            {
                File.Delete(path);
                callback(null, true);
                return;
            }

            T entity;
            try
            {
                entity = document.RootElement.Deserialize<T>() ?? throw new JsonException("The save entity is null.");
            }
            catch (Exception error) when (IsUnreadable(error))
            {
                Discard(path, saveName, error);
                callback(null, true);
                return;
            }
            callback(entity, false);
        }
    }

    public void Delete(string saveName, Action callback)
    {
        var path = MakePath(persistentDataPath, saveName);
        if (File.Exists(path)) File.Delete(path);
        callback();
    }

    public bool IsFileExist(string saveName) => File.Exists(MakePath(persistentDataPath, saveName));

    private static int ReadVersion(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("The save file does not hold a JSON object.");
        JsonElement version;
        try
        {
            if (!root.TryGetProperty(VersionMember, out version)) return 0;
        }
        catch (InvalidOperationException error)
        {
            // The document reader refuses member names whose escapes are no UTF-16 text (lone surrogates).
            throw new JsonException("The save file's member names are not text.", error);
        }
        return version.ValueKind == JsonValueKind.Number && version.TryGetInt32(out var value)
            ? value
            : throw new JsonException("The save file's Version is not a 32-bit integer.");
    }

    private static bool IsUnreadable(Exception error) =>
        error is InvalidDataException or CryptographicException or FormatException or JsonException;

    private void Discard(string path, string saveName, Exception error)
    {
        log?.Invoke($"The save file {path} of \"{saveName}\" cannot be read ({error.GetType().Name}: {error.Message}); it is deleted and the save starts anew.");
        File.Delete(path);
    }
}
