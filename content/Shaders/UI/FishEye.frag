#version 330
// Fish-eye: the picture bulges out from its middle by _FisheyeStrength; _UvRecov pulls the
// edges back towards their own place; _Offset.y moves the bulge's centre up or down.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _FisheyeStrength;
uniform float _UvRecov;
uniform vec4 _Offset;
out vec4 finalColor;

void main()
{
    vec2 centre = vec2(0.5, 0.5 + _Offset.y);
    vec2 d = fragTexCoord - centre;
    float r = length(d) * 2.0;
    float bulge = 1.0 - _FisheyeStrength * (1.0 - r * r) * 0.5;
    vec2 warped = centre + d * clamp(bulge, 0.1, 2.0);
    vec2 uv = mix(warped, fragTexCoord, clamp(_UvRecov * r, 0.0, 1.0));
    if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0)
        discard;
    finalColor = texture(texture0, uv) * fragColor;
}
