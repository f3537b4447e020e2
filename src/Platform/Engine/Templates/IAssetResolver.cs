using System.Diagnostics.CodeAnalysis;

namespace Platform.Engine.Templates;

/// <summary>Turns asset addresses in templates into loaded assets and back. The asset layer implements it.</summary>
public interface IAssetResolver
{
    /// <summary>The asset at the address as an instance of <paramref name="type"/>, or null when there is none.</summary>
    object? Resolve(string address, Type type);

    /// <summary>The address a loaded asset came from, for writing templates.</summary>
    bool TryGetAddress(object asset, [NotNullWhen(true)] out string? address);
}
