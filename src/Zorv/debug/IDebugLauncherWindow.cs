using Zorv.Core.Observation;

namespace Zorv.Debug;

/// <summary>The development-build launcher window: menus by name, each a subject of its registrations.</summary>
public interface IDebugLauncherWindow
{
    /// <summary>The selected menu.</summary>
    string? CurrentSelectName { get; set; }

    /// <summary>Registers one entry of a menu; the menu appears at the next update.</summary>
    Observer<int> AddListener(string name, Action<int> action, object owner, int priority);

    void Open();

    void Close();

    /// <summary>Leaves only the build-information label on screen.</summary>
    void Erase();
}
