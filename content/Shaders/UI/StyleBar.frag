#version 330
// Bar: the fill shows up to _FillAmount across the width (2 means full) with a bright rim at
// its end; the rim takes the colour found at _FillAmountSampleOffset.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _FillAmount;
uniform float _FillAmountSampleOffset;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    float fill = _FillAmount >= 1.5 ? 1.0 : clamp(_FillAmount, 0.0, 1.0);
    if (fragTexCoord.x > fill)
        discard;
    vec4 rimColour = texture(texture0, vec2(clamp(_FillAmountSampleOffset, 0.0, 1.0), fragTexCoord.y)) * fragColor;
    float rim = _FillAmount >= 1.5 ? 0.0 : 1.0 - smoothstep(0.0, 0.05, fill - fragTexCoord.x);
    vec3 lit = mix(c.rgb, min(rimColour.rgb * 1.6 + vec3(0.25), vec3(1.0)), rim);
    finalColor = vec4(lit, c.a);
}
