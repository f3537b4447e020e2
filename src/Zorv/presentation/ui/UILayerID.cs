using Zorv.Core.Hash;

namespace Zorv.Presentation.UI;

/// <summary>The ids of the UI layers, each the name hash of its text.</summary>
public static class UILayerID
{
    public static readonly long UILayer_UI = HashUtils.Create("UI");
    public static readonly long UILayer_Modal = HashUtils.Create("Modal");
    public static readonly long UILayer_Dialog = HashUtils.Create("Dialog");
    public static readonly long UILayer_Fade = HashUtils.Create("Fade");
    public static readonly long UILayer_Loading = HashUtils.Create("Loading");
    public static readonly long UILayer_Notification = HashUtils.Create("Notification");
    public static readonly long UILayer_Debug = HashUtils.Create("Debug");

    /// <summary>Hashes "UILayer_TapEffect", not "TapEffect".</summary>
    public static readonly long UILayer_TapEffect = HashUtils.Create("UILayer_TapEffect");
}
