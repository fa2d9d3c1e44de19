#version 330
// Striped bar: the fill shows up to _FillAmount across the width, with soft diagonal stripes
// and a rounded, lighter leading edge.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _FillAmount;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    float fill = clamp(_FillAmount, 0.0, 1.0);
    float edge = 1.0 - smoothstep(fill - 0.01, fill, fragTexCoord.x);
    if (edge <= 0.0)
        discard;
    float stripe = step(0.5, fract((fragTexCoord.x * 8.0 + fragTexCoord.y * 1.5)));
    vec3 rgb = c.rgb * (0.88 + 0.12 * stripe);
    float lead = smoothstep(fill - 0.06, fill, fragTexCoord.x);
    finalColor = vec4(min(rgb + vec3(lead * 0.25), vec3(1.0)), c.a * edge);
}
