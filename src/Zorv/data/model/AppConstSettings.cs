namespace Zorv.Data.Model;

/// <summary>The app's constant settings, authored at "Local/Const/AppConstSettings.asset".</summary>
public sealed class AppConstSettings
{
    /// <summary>The app version, such as "1.0.0".</summary>
    public string? appVersion { get; set; }
}
