#version 330
// Light sweep: a slanted white band crosses the picture as _T runs from -2 to 3; at -5 (its value
// until one is set) it is parked out of sight. Only the picture's own pixels light up.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _T = -5.0;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    float along = fragTexCoord.x + (fragTexCoord.y - 0.5) * 0.45;
    float centre = (_T + 2.0) / 5.0 * 1.6 - 0.3;
    float band = 1.0 - smoothstep(0.0, 0.09, abs(along - centre));
    finalColor = vec4(min(c.rgb + vec3(band * 0.65), vec3(1.0)), c.a);
}
