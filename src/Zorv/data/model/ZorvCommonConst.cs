namespace Zorv.Data.Model;

/// <summary>The first folder of remote and local asset addresses.</summary>
public static class ZorvCommonConst
{
    public const string RemoteDirName = "Remote";
    public const string LocalDirName = "Local";
}
