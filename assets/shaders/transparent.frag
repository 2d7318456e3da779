#version 330
// Lit alpha-blended surfaces (glass, covers): drawn back to front without depth writes.
in vec3 vWorldPos;
in vec3 vNormal;
in vec2 vUv;
in vec4 vLightPos;
in vec4 vColor;
uniform sampler2D _BaseMap;
uniform vec4 _EmissionColor;
uniform float _Smoothness;
out vec4 fragColor;
#include "lighting.glsl"

void main()
{
    vec4 tex = texture(_BaseMap, vUv);
    vec3 albedo = toLinear(vColor.rgb * tex.rgb);
    vec3 c = shade(albedo, clamp(_Smoothness, 0.0, 1.0), 0.0, normalize(vNormal), vWorldPos, vLightPos) + _EmissionColor.rgb;
    fragColor = vec4(finish(c, vWorldPos), clamp(vColor.a * tex.a, 0.0, 1.0));
}
