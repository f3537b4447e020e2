namespace Zorv.Game.Battle;

/// <summary>Marks a method as the handler of the battle command of the same name.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class BattleEventAttribute : Attribute;
