#version 330
// Interface silhouette: the image's shape in _Color with its light and shade kept faintly, so a
// locked item still shows what it is. Alpha from the texture and vertex colour.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(_Color.rgb * 0.7 + vec3(l * 0.45), c.a * _Color.a);
}
