using Zorv.Core.Repository;

namespace Zorv.Presentation.UI;

/// <summary>A UI instance made by a UI service from a template; its members come with the UI base.</summary>
public interface IUI : ISceneObject
{
}
