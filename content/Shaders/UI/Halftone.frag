#version 330
// Halftone: round dots on a grid of _DotSize cells across the width (the grid kept square by
// _WhRatio.y, height over width); each dot's size follows the picture's brightness there.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _DotSize;
uniform vec4 _WhRatio;
out vec4 finalColor;

void main()
{
    float cells = max(_DotSize, 1.0);
    float ratio = _WhRatio.y > 0.0 ? _WhRatio.y : 1.0;
    vec2 grid = vec2(fragTexCoord.x * cells, fragTexCoord.y * cells * ratio);
    vec2 cell = floor(grid) + 0.5;
    vec2 sampleUv = vec2(cell.x / cells, cell.y / (cells * ratio));
    vec4 c = texture(texture0, clamp(sampleUv, 0.0, 1.0)) * fragColor;
    float dark = 1.0 - dot(c.rgb, vec3(0.299, 0.587, 0.114));
    float radius = 0.15 + 0.55 * sqrt(clamp(dark + 0.25, 0.0, 1.0));
    float d = length(grid - cell);
    float mask = 1.0 - smoothstep(radius - 0.06, radius + 0.06, d);
    finalColor = vec4(c.rgb, c.a * mask);
}
