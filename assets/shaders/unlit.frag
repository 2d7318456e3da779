#version 330
// Unlit: the base colour times the texture, shown as given (also sprites, with alpha).
in vec2 vUv;
in vec4 vColor;
uniform sampler2D _BaseMap;
out vec4 fragColor;

void main()
{
    fragColor = vColor * texture(_BaseMap, vUv);
}
