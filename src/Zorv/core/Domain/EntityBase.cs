using Zorv.Core.Objects;

namespace Zorv.Core.Domain;

/// <summary>Base of domain entities.</summary>
public abstract class EntityBase : ZorvObject;
