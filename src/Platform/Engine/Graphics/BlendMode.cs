namespace Platform.Engine.Graphics;

/// <summary>How a draw's colour combines with the target's.</summary>
public enum BlendMode
{
    /// <summary>Straight alpha: src·a + dst·(1−a).</summary>
    Normal,
    /// <summary>Colours already multiplied by alpha: src + dst·(1−a).</summary>
    Premultiplied,
    /// <summary>src·a + dst.</summary>
    Additive,
    /// <summary>src·dst + dst·(1−a); exact for opaque or premultiplied sources.</summary>
    Multiply,
    /// <summary>src + dst·(1−src); exact for opaque or premultiplied sources.</summary>
    Screen,
    /// <summary>No blending: the source replaces the target, alpha included (full-screen passes).</summary>
    Opaque,
}

/// <summary>Texture sampling between texels.</summary>
public enum TextureFilter
{
    Point,
    Bilinear,
}

/// <summary>Shaders every backend provides.</summary>
public enum BuiltInShader
{
    /// <summary>Texture times vertex colour.</summary>
    Default,
    /// <summary>Texture times vertex colour mixed towards its luminance by "grayAmount" (default 1: fully gray); alpha kept.</summary>
    GrayScale,
    /// <summary>Default, with alpha multiplied by the alpha of "maskTexture" over "maskRect" (x, y, width, height in the draw's vertex coordinates).</summary>
    AlphaMask,
    /// <summary>Default, discarding fragments whose alpha is below 0.01 (so a stencil write follows a sprite's shape).</summary>
    AlphaClip,
    /// <summary>One direction of a separable 9-tap Gaussian blur; "texelStep" is the offset of one tap in UV units (e.g. (1/width, 0)).</summary>
    GaussianBlur,
}
