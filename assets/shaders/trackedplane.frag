#version 330
// Tracked AR planes: a tint over a subtle grid, anti-aliased at any distance.
in vec3 vWorldPos;
in vec2 vUv;
uniform vec4 _TexTintColor;
uniform sampler2D _BaseMap;
uniform float _GridScale;
out vec4 fragColor;

void main()
{
    // Grid in world metres on the plane (x, z), so it does not stretch as the plane grows.
    vec2 g = vWorldPos.xz * max(_GridScale, 0.001) * 0.1;
    vec2 w = fwidth(g);
    vec2 line = smoothstep(vec2(0.0), w * 1.5, abs(fract(g - 0.5) - 0.5));
    float grid = 1.0 - (1.0 - min(line.x, line.y)) * 0.45;
    vec4 tex = texture(_BaseMap, vUv);
    fragColor = vec4(_TexTintColor.rgb * tex.rgb * grid, _TexTintColor.a * tex.a * mix(1.0, 1.4, 1.0 - grid));
}
