namespace Zorv.Data.SaveFile;

/// <summary>One encrypted JSON file per save name, stamped with the save name's current version. Callbacks run before the call returns.</summary>
public interface ISaveFileSaveLoader
{
    void Save<T>(string saveName, T saveFileEntity, Action? callback = null) where T : SaveFileEntityBase;

    /// <summary>Calls back with the saved entity and false, or with null and true when there is none to hand over.</summary>
    void Load<T>(string saveName, Action<T?, bool> callback) where T : SaveFileEntityBase;

    void Delete(string saveName, Action callback);

    bool IsFileExist(string saveName);
}
