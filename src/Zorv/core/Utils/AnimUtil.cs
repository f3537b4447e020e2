using Platform.Engine.Animations;

namespace Zorv.Core.Utils;

public static class AnimUtil
{
    /// <summary>The engine's hash of an animation state name, for playing or finding the state by hash.</summary>
    public static int ToAnimationHash(string name) => Animator.StringToHash(name);
}
