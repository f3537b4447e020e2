#version 330
// UI gray scale with an optional alpha mask over the graphic's texture coordinates.
// _GrayPower: 0 colour, 1 fully gray. _MaskPower: 0 ignores _MaskTex, 1 multiplies alpha by its alpha.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _GrayPower;
uniform sampler2D _MaskTex;
uniform float _MaskPower;
out vec4 finalColor;
void main()
{
    vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float luminance = dot(texel.rgb, vec3(0.299, 0.587, 0.114));
    float mask = mix(1.0, texture(_MaskTex, fragTexCoord).a, clamp(_MaskPower, 0.0, 1.0));
    finalColor = vec4(mix(texel.rgb, vec3(luminance), clamp(_GrayPower, 0.0, 1.0)), texel.a * mask);
}
