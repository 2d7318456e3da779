#version 330
// Feature highlight: a glow at the silhouette (rim) plus a faint fill, added over the scene. The base
// colour's alpha is the strength of the whole glow, so fading it to 0 makes the highlight vanish.
in vec3 vWorldPos;
in vec3 vNormal;
in vec4 vColor;
uniform vec4 _RimColor;
uniform float _RimPower;
uniform float _Fill;
uniform vec3 u_cameraPos;
out vec4 fragColor;

void main()
{
    vec3 n = normalize(vNormal);
    vec3 v = normalize(u_cameraPos - vWorldPos);
    float rim = pow(1.0 - abs(dot(n, v)), max(_RimPower, 0.01));
    float strength = clamp(vColor.a, 0.0, 1.0);
    vec3 c = (_RimColor.rgb * rim * _RimColor.a + vColor.rgb * _Fill) * strength;
    fragColor = vec4(c, 1.0);
}
