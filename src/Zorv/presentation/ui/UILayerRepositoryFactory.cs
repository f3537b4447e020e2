/*
 * Builds the layer service behind its interface, under the given system object.
 */
using Platform.Engine.Objects;

namespace Zorv.Presentation.UI;

public static class UILayerRepositoryFactory
{
    public static IUILayerRepository Create(EngineObject systemObject) => new UILayerRepository(systemObject);
}
