#version 330
// Reward band: a field of triangles, two to a cell, that grow in from their centres as
// _TriangleLerpCtrl falls from 1.3 to -1.1, tinted by _ColorA, with a soft light along the middle.
// _BandOpen is how far the band stands open (0 to 1): the tiles keep the size they have in the
// open band and are only uncovered, never squeezed, while it opens and closes.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _TriangleLerpCtrl;
uniform vec4 _ColorA;
uniform float _BandOpen;
out vec4 finalColor;

float hash(vec2 p)
{
    return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
}

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * fragColor;
    vec2 uv = vec2(fragTexCoord.x, 0.5 + (fragTexCoord.y - 0.5) * clamp(_BandOpen, 0.0, 1.0));
    vec2 grid = uv * vec2(18.0, 6.0);
    vec2 cell = floor(grid);
    vec2 f = fract(grid);
    // Each cell holds two triangles split along its diagonal; the lower one is the upper mirrored.
    float upper = step(f.x, f.y);
    vec2 id = cell * 2.0 + vec2(upper, 0.0);
    vec2 centre = upper > 0.5 ? vec2(1.0 / 3.0, 2.0 / 3.0) : vec2(2.0 / 3.0, 1.0 / 3.0);
    vec2 q = upper > 0.5 ? f - centre : (f - centre).yx;
    float order = abs(uv.x - 0.5) * 1.4 + hash(id) * 0.3;
    float threshold = clamp((_TriangleLerpCtrl + 1.1) / 2.4, 0.0, 1.0);
    float scale = clamp(((1.0 - threshold) * 2.6 - order) / 0.5, 0.0, 1.0);
    // Signed distance (cell units) to the edges of the triangle shrunk by scale about its centre.
    float edge = min(min(q.x, -q.y) + scale / 3.0, (q.y - q.x) * 0.70710678 + scale * 0.23570226);
    float aa = max(fwidth(grid.x), fwidth(grid.y));
    // A triangle nearly grown fills the thin gap around it, so no seams stay behind the wave.
    float inside = max(step(0.001, scale) * smoothstep(-aa, 0.0, edge), smoothstep(0.7, 1.0, scale));
    float light = 0.86 + 0.14 * (1.0 - abs(uv.y - 0.5) * 2.0) + 0.08 * hash(id);
    vec3 tint = _ColorA.rgb * light;
    finalColor = vec4(tint * base.rgb, base.a * _ColorA.a * mix(0.6, 1.0, inside));
}
