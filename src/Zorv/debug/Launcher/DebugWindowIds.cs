namespace Zorv.Debug.Launcher;

/// <summary>Ids of the development GUI windows.</summary>
public enum DebugWindowIds
{
    Launcher = 0,
}
