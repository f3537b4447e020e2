using Zorv.Core.Domain;

namespace Zorv.Game.Gacha;

/// <summary>The summon the gacha screen shows, from the repository chosen when the screen was made.</summary>
public sealed class GachaViewModel : ViewModelBase
{
    public IGachaRepository Repository { get; } = GachaRepositoryFactory.Create();

    public GachaEffectEntity? Entity { get; private set; }

    public void Load()
    {
        Entity = Repository.GetEntity();
        SetDirty(true);
    }
}
