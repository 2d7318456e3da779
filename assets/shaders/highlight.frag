#version 330
// Feature highlight: a glow at the silhouette (rim) plus a faint fill, added over the scene.
in vec3 vWorldPos;
in vec3 vNormal;
in vec4 vColor;
uniform vec4 _RimColor;
uniform float _RimPower;
uniform vec3 u_cameraPos;
out vec4 fragColor;

void main()
{
    vec3 n = normalize(vNormal);
    vec3 v = normalize(u_cameraPos - vWorldPos);
    float rim = pow(1.0 - abs(dot(n, v)), max(_RimPower, 0.01));
    vec3 c = _RimColor.rgb * rim * _RimColor.a + vColor.rgb * vColor.a;
    fragColor = vec4(c, 1.0);
}
