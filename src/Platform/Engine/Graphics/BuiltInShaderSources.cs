/*
 * Holds shader text as constants, plus the uniform values that Defaults returns for a kind; only
 * gray scale has any, and the other kinds get an empty list. The alpha mask is the one effect with
 * its own vertex stage, which hands maskCoord to its fragment stage, so those two sources must be
 * changed together. Uniform and input names are the contract with the code that sets them, so a
 * rename here has to be made there too. The blur's weights, with all but the first counted twice,
 * add up to 1, which keeps evenly coloured areas at their brightness.
 */
namespace Platform.Engine.Graphics;

/// <summary>GLSL 330 sources of the built-in shaders; the default one is the backend's own.</summary>
internal static class BuiltInShaderSources
{
    /// <summary>Uniform values a built-in starts every draw with, before the draw's own.</summary>
    public static IReadOnlyList<ShaderUniform> Defaults(BuiltInShader kind) => kind == BuiltInShader.GrayScale ? GrayScaleDefaults : [];

    /// <summary>
    /// The name must match the uniform in the shader below. One array is shared by all callers.
    /// </summary>
    private static readonly ShaderUniform[] GrayScaleDefaults = [ShaderUniform.Float("grayAmount", 1f)];

    /// <summary>
    /// Luminance is taken after tinting. Pure red gives 0.299, so a grayAmount of 0.5 yields
    /// (0.6495, 0.1495, 0.1495).
    /// </summary>
    public const string GrayScaleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float grayAmount;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float luminance = dot(texel.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(texel.rgb, vec3(luminance), grayAmount), texel.a);
        }
        """;

    /// <summary>
    /// Maps the vertex position into the mask rectangle: with maskRect (100, 50, 200, 100), the
    /// vertex (150, 100) gets maskCoord (0.25, 0.5). The max avoids a division by zero for an empty
    /// rectangle.
    /// </summary>
    public const string AlphaMaskVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 maskRect;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 maskCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            maskCoord = (vertexPosition.xy - maskRect.xy) / max(maskRect.zw, vec2(1e-6));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Outside the rectangle the mask counts as 0, whatever the mask texture's wrap mode would
    /// return there. Only alpha is scaled and the colour is left as it is, which suits
    /// straight-alpha blending.
    /// </summary>
    public const string AlphaMaskFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 maskCoord;
        uniform sampler2D texture0;
        uniform sampler2D maskTexture;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            bool inside = all(greaterThanEqual(maskCoord, vec2(0.0))) && all(lessThanEqual(maskCoord, vec2(1.0)));
            float mask = inside ? texture(maskTexture, maskCoord).a : 0.0;
            finalColor = vec4(texel.rgb, texel.a * mask);
        }
        """;

    /// <summary>
    /// The test uses the final alpha after tinting, so a texel of alpha 0.5 drawn with vertex alpha
    /// 0.01 is dropped too.
    /// </summary>
    public const string AlphaClipFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (texel.a < 0.01) discard;
            finalColor = texel;
        }
        """;

    // Nine taps, sigma about 2 texels; run once across and once down for a full blur.
    public const string GaussianBlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelStep;
        out vec4 finalColor;
        const float weights[5] = float[](0.2270270270, 0.1945945946, 0.1216216216, 0.0540540541, 0.0162162162);
        void main()
        {
            vec4 sum = texture(texture0, fragTexCoord) * weights[0];
            for (int i = 1; i < 5; i++)
            {
                sum += texture(texture0, fragTexCoord + texelStep * float(i)) * weights[i];
                sum += texture(texture0, fragTexCoord - texelStep * float(i)) * weights[i];
            }
            finalColor = sum * fragColor;
        }
        """;
}
