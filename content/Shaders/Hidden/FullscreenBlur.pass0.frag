#version 330
// Blur: nine taps in a box of _BlurRadius texels around each pixel (run it several times for more).
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _BlurRadius;
out vec4 finalColor;

void main()
{
    vec2 texel = 1.0 / vec2(textureSize(texture0, 0));
    vec2 d = texel * (0.5 + _BlurRadius * 4.0);
    vec4 sum = texture(texture0, fragTexCoord) * 4.0;
    sum += texture(texture0, fragTexCoord + vec2(d.x, 0.0)) * 2.0;
    sum += texture(texture0, fragTexCoord - vec2(d.x, 0.0)) * 2.0;
    sum += texture(texture0, fragTexCoord + vec2(0.0, d.y)) * 2.0;
    sum += texture(texture0, fragTexCoord - vec2(0.0, d.y)) * 2.0;
    sum += texture(texture0, fragTexCoord + d);
    sum += texture(texture0, fragTexCoord - d);
    sum += texture(texture0, fragTexCoord + vec2(d.x, -d.y));
    sum += texture(texture0, fragTexCoord + vec2(-d.x, d.y));
    finalColor = sum / 16.0;
}
