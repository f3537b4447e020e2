using System.Numerics;
using Zorv.Core.Services;
using Zorv.Data.Model;

namespace Zorv.Presentation.UI;

/// <summary>The tap-effect service: one hidden effect per "DefaultTapEffect" row on the tap-effect layer, shared by every tap.</summary>
public sealed class UITapEffectRepository : UIIdRepository<UITapEffectBase>, IUITapEffectRepository
{
    protected override long LayerId => UILayerID.UILayer_TapEffect;

    public override void OnAllServiceInitialized() =>
        AddRows(ServiceLocator.Get<IDataModelContainer>()!.CommonMaster.DefaultTapEffectTable.All.Select(row => (row.Id, row.Address)));

    public void Display(long tapEffectId, Vector2 point) => Get(tapEffectId)?.Display(point);
}
