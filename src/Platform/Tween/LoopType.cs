namespace Platform.Tween;

public enum LoopType
{
    /// <summary>Each loop runs from the start again.</summary>
    Restart,
    /// <summary>Loops run forwards and backwards in turn.</summary>
    Yoyo,
}
