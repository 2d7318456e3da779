#version 330
// The material the drum's lifters carry round: streaks on a ring inside the window, scrolled round by
// _DisplaceX, shown where the streak pattern exceeds _Cutoff (1 hides everything, lower shows more).
// _InstaSpin brightens the moving streaks a little.
in vec3 vWorldPos;
in vec3 vNormal;
in vec2 vUv;
in vec4 vLightPos;
in vec4 vColor;
uniform float _InstaSpin;
uniform float _DisplaceX;
uniform float _Cutoff;
out vec4 fragColor;
#include "lighting.glsl"
#include "noise.glsl"

void main()
{
    if (_Cutoff >= 0.999) discard;
    vec2 d = vUv - 0.5;
    float r = length(d) * 2.0;
    float turn = atan(d.y, d.x) / 6.2831853 + _DisplaceX;
    float streak = valueNoise(vec2(fract(turn) * 26.0, r * 5.0)) * 0.7 + valueNoise(vec2(fract(turn) * 64.0, r * 13.0)) * 0.3;
    float ring = smoothstep(0.5, 0.62, r) * (1.0 - smoothstep(0.9, 0.97, r));
    float alpha = streak * ring;
    if (alpha < _Cutoff) discard;
    vec3 albedo = vColor.rgb * mix(0.6, 1.05, streak) * (1.0 + 0.15 * clamp(_InstaSpin, 0.0, 1.0));
    vec3 c = shade(toLinear(albedo), 0.2, 0.0, normalize(vNormal), vWorldPos, vLightPos);
    fragColor = vec4(finish(c, vWorldPos), 1.0);
}
