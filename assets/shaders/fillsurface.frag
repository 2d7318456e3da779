#version 330
// The processed material seen through a drum's window: a heap whose height is the fill level, tilted
// up the rising side and rippled while the drum turns, its grain drifting with the turn.
// _SchlonzValues = (spin 0..1, fill level 0..1, drift, wobble).
in vec3 vWorldPos;
in vec3 vNormal;
in vec2 vUv;
in vec4 vLightPos;
in vec4 vColor;
uniform vec4 _SchlonzValues;
uniform vec4 _InteriorColor;
uniform float _Smoothness;
out vec4 fragColor;
#include "lighting.glsl"
#include "noise.glsl"

void main()
{
    float spin = clamp(_SchlonzValues.x, 0.0, 1.0);
    float level = clamp(_SchlonzValues.y, 0.0, 1.0);
    float drift = _SchlonzValues.z;
    float wobble = _SchlonzValues.w;
    vec2 uv = vUv;

    float surface = mix(0.03, 0.97, level)
        + 0.16 * spin * (uv.x - 0.5)                          // material rides up the rising side
        + 0.022 * spin * sin(uv.x * 17.0 + drift * 55.0)      // ripples travelling with the turn
        + wobble * 30.0 * sin(uv.x * 6.0);
    vec3 albedo;
    if (level > 0.001 && uv.y < surface)
    {
        vec2 q = vec2(uv.x + drift * 7.0, uv.y * 1.4);
        float grain = valueNoise(q * 13.0) * 0.6 + valueNoise(q * 41.0) * 0.4;
        albedo = vColor.rgb * mix(0.55, 1.2, grain);
        albedo *= mix(0.65, 1.0, smoothstep(surface - 0.4, surface, uv.y)); // deeper is darker
        albedo = mix(albedo, vColor.rgb * 1.35, smoothstep(surface - 0.025, surface, uv.y) * 0.5); // lit crest
    }
    else albedo = _InteriorColor.rgb;

    vec3 c = shade(toLinear(albedo), clamp(_Smoothness, 0.0, 1.0), 0.0, normalize(vNormal), vWorldPos, vLightPos);
    float rim = length(uv - 0.5) * 2.0;
    c += u_ambientSky * 0.25 * smoothstep(0.8, 1.0, rim);     // the glass catches the hall's light at its rim
    fragColor = vec4(finish(c, vWorldPos), 1.0);
}
