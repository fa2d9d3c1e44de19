#version 330
// Reward band: a field of triangles that grow in as _TriangleLerpCtrl falls from 1.3 to -1.1,
// tinted by _ColorA, with a soft light along the middle.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _TriangleLerpCtrl;
uniform vec4 _ColorA;
out vec4 finalColor;

float hash(vec2 p)
{
    return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
}

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * fragColor;
    vec2 size = vec2(textureSize(texture0, 0));
    vec2 grid = fragTexCoord * vec2(18.0, 6.0);
    vec2 cell = floor(grid);
    vec2 f = fract(grid);
    // Each cell holds two triangles split along its diagonal.
    float upper = step(f.x, f.y);
    vec2 id = cell * 2.0 + vec2(upper, 0.0);
    vec2 centre = upper > 0.5 ? vec2(1.0 / 3.0, 2.0 / 3.0) : vec2(2.0 / 3.0, 1.0 / 3.0);
    float order = abs(fragTexCoord.x - 0.5) * 1.4 + hash(id) * 0.3;
    float threshold = clamp((_TriangleLerpCtrl + 1.1) / 2.4, 0.0, 1.0);
    float grow = clamp((1.0 - threshold) * 2.6 - order, 0.0, 1.25);
    vec2 d = abs(f - centre);
    float inside = step(max(d.x, d.y) * 1.8, grow);
    float light = 0.86 + 0.14 * (1.0 - abs(fragTexCoord.y - 0.5) * 2.0) + 0.08 * hash(id);
    vec3 tint = _ColorA.rgb * light;
    finalColor = vec4(tint * base.rgb, base.a * _ColorA.a * mix(0.35, 1.0, inside));
}
