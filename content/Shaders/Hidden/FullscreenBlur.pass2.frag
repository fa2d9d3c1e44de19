#version 330
// The scene blended towards the published blur by _CompositeBlend (0: scene, 1: blur).
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _Fullscreen_Blur_Rt;
uniform float _CompositeBlend;
out vec4 finalColor;

void main()
{
    vec4 scene = texture(texture0, fragTexCoord);
    vec4 blur = texture(_Fullscreen_Blur_Rt, fragTexCoord);
    finalColor = vec4(mix(scene.rgb, blur.rgb, clamp(_CompositeBlend, 0.0, 1.0)), 1.0);
}
