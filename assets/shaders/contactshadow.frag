#version 330
// The soft shadow on the ground right under an object, where the key light's map cannot reach (the
// object stands on it): dark over the footprint, fading to nothing over a margin around it.
in vec2 vUv;
in vec4 vColor;
uniform vec4 _Falloff;         // footprint half-size (xy) and margin (zw), in the quad's 0..1 space
out vec4 fragColor;

void main()
{
    vec2 p = abs(vUv - 0.5);
    vec2 outside = max(p - _Falloff.xy, 0.0) / max(_Falloff.zw, vec2(1e-4));
    // rounded corners: the distance past the footprint's edge, in margins
    float d = length(outside);
    // a little denser towards the middle, where less ambient light reaches the ground
    vec2 inner = clamp(p / max(_Falloff.xy, vec2(1e-4)), 0.0, 1.0);
    float core = 1.0 - 0.2 * max(inner.x, inner.y) * max(inner.x, inner.y);
    float a = vColor.a * core * (1.0 - smoothstep(0.0, 1.0, d));
    fragColor = vec4(vColor.rgb, a);
}
