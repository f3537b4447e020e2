/*
 * AssetOperation's status field starts at zero, so None must stay 0 for IsDone.
 */
namespace Platform.Assets.Operations;

public enum AssetOperationStatus
{
    /// <summary>Still running.</summary>
    None = 0,
    Succeeded = 1,
    Failed = 2,
}
