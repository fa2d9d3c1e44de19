#version 330
// Interface silhouette: the image's shape filled with _Color, alpha from the texture and vertex colour.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    finalColor = vec4(_Color.rgb, c.a * _Color.a);
}
