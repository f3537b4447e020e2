namespace Zorv.Game.Battle.UI;

/// <summary>Status-effect types the client shows on its own, beside the page's buff ids.</summary>
public static class ClientBuffIds
{
    public const int None = 0;

    /// <summary>The shield icon, shown while a shield is up.</summary>
    public const int Shield = -1;
}
