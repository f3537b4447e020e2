using Platform.Engine.Logging;
using Zorv.Core.Services;
using Zorv.Core.Storage;
using Zorv.Data.Model;

namespace Zorv.Data.SaveFile;

public static class SaveFileSaveLoaderFactory
{
    /// <summary>
    /// A loader over the persistent data folder. Start-up registers the data-model container first, so the
    /// version table is there when this is made.
    /// </summary>
    public static SaveFileSaveLoader Create()
    {
        var dataModels = ServiceLocator.Get<IDataModelContainer>()
            ?? throw new InvalidOperationException("The save-file loader needs the data-model container to be registered first.");
        return new SaveFileSaveLoader(dataModels, AppFolders.PersistentDataPath, Log.Warning);
    }
}
