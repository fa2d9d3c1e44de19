#version 330
// Five-strip hover image: strip k of the mesh (u from k/5 to (k+1)/5) shows the whole of
// texture _Tex(k+1); the vertex colour tints them all. The first strip's texture comes in as the
// main texture (texture0), as the device binds at most four extra samplers.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _Tex2;
uniform sampler2D _Tex3;
uniform sampler2D _Tex4;
uniform sampler2D _Tex5;
out vec4 finalColor;

void main()
{
    float x = clamp(fragTexCoord.x, 0.0, 0.99999) * 5.0;
    float strip = floor(x);
    vec2 uv = vec2(x - strip, fragTexCoord.y);
    vec4 c;
    if (strip < 1.0) c = texture(texture0, uv);
    else if (strip < 2.0) c = texture(_Tex2, uv);
    else if (strip < 3.0) c = texture(_Tex3, uv);
    else if (strip < 4.0) c = texture(_Tex4, uv);
    else c = texture(_Tex5, uv);
    finalColor = c * fragColor;
}
