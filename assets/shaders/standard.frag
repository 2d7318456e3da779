#version 330
// Lit opaque surfaces: base colour x texture (sRGB), emission, smoothness, metallic.
in vec3 vWorldPos;
in vec3 vNormal;
in vec2 vUv;
in vec4 vLightPos;
in vec4 vColor;
uniform sampler2D _BaseMap;
uniform vec4 _EmissionColor;
uniform float _Smoothness;
uniform float _Metallic;
out vec4 fragColor;
#include "lighting.glsl"

void main()
{
    vec4 tex = texture(_BaseMap, vUv);
    vec3 albedo = toLinear(vColor.rgb * tex.rgb);
    vec3 c = shade(albedo, clamp(_Smoothness, 0.0, 1.0), clamp(_Metallic, 0.0, 1.0), normalize(vNormal), vWorldPos, vLightPos);
    c += _EmissionColor.rgb;
    fragColor = vec4(finish(c, vWorldPos), 1.0);
}
