using Zorv.Core.Domain;

namespace Zorv.Game.Title;

/// <summary>The title screen's view model: it holds no data, only the mark that the screen should refresh.</summary>
public sealed class SplashViewModel : ViewModelBase
{
    public void Load() => SetDirty(true);
}
