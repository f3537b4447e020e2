namespace Zorv.Game.Battle.UI;

/// <summary>A character's element, which colours its panels.</summary>
public enum ElementType
{
    None = 1,
    Power = 2,
    Technique = 3,
    Heart = 4,
}
