namespace ContentBuilder;

/// <summary>Where an asset is delivered from.</summary>
public enum ContentTarget
{
    /// <summary>The built-in content folder shipped beside the program.</summary>
    BuiltIn,

    /// <summary>The remote catalog of the asset version, downloaded at run time.</summary>
    Remote,
}
