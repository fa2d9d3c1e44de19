#version 330
// Interface grey: the default colour turned to its luminance, alpha kept.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(l, l, l, c.a);
}
