#version 330
// The radial blur: "_SampleCount" taps along the line to "_Center", reaching further in as "_Strength" grows,
// so the centre stays sharp and the edges streak.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _Center;
uniform float _Strength;
uniform float _SampleCount;
out vec4 finalColor;

void main()
{
    int count = int(clamp(_SampleCount, 1.0, 32.0));
    vec2 toPixel = fragTexCoord - _Center.xy;
    vec4 sum = vec4(0.0);
    for (int i = 0; i < count; i++)
    {
        float scale = 1.0 - _Strength * 0.01 * float(i);
        sum += texture(_MainTex, _Center.xy + toPixel * scale);
    }
    finalColor = sum / float(count) * fragColor;
}
