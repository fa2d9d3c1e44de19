#version 330
// Tutorial darkening: the image's colour everywhere except inside up to three soft round holes.
// _SphereN = (x, y, r, w): the centre relative to the canvas centre over the canvas size, the
// radius as a fraction of the canvas width, w the share (in %) of the radius that stays fully open.
// A vector of zeros is no hole. _Aspect is the canvas height over its width.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Sphere0;
uniform vec4 _Sphere1;
uniform vec4 _Sphere2;
uniform float _Aspect;
out vec4 finalColor;

float hole(vec4 s, vec2 uv, float aspect)
{
    if (s.z <= 0.0)
        return 1.0;
    vec2 d = (uv - (s.xy + vec2(0.5))) * vec2(1.0, aspect);
    float dist = length(d);
    float inner = s.z * clamp(s.w, 0.0, 100.0) / 100.0;
    float outer = s.z * 1.04 + 0.004;
    return smoothstep(inner, outer, dist);
}

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * fragColor;
    float aspect = _Aspect > 0.0 ? _Aspect : 1.0;
    float open = hole(_Sphere0, fragTexCoord, aspect) * hole(_Sphere1, fragTexCoord, aspect) * hole(_Sphere2, fragTexCoord, aspect);
    finalColor = vec4(base.rgb, base.a * open);
}
