using Zorv.Core.Assets;

namespace Zorv.Data.Model;

public static class DataModelContainerFactory
{
    /// <summary>A container that loads its databases through the asset access layer.</summary>
    public static DataModelContainer Create() => new(new AddressableDataModelAssets());
}
