#version 330
// One pass of the fast blur: the mean of four diagonal taps "_Offset" texels away.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _Offset;
uniform vec2 _TexelSize;
out vec4 finalColor;

void main()
{
    vec2 o = _TexelSize * _Offset;
    vec4 sum = texture(texture0, fragTexCoord + vec2(-o.x, -o.y))
             + texture(texture0, fragTexCoord + vec2(o.x, -o.y))
             + texture(texture0, fragTexCoord + vec2(-o.x, o.y))
             + texture(texture0, fragTexCoord + vec2(o.x, o.y));
    finalColor = sum * 0.25 * fragColor;
}
