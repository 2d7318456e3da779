#version 330
// Unlit: the base colour times the texture, shown as given (also sprites, with alpha).
in vec2 vUv;
uniform vec4 _BaseColor;
uniform sampler2D _BaseMap;
out vec4 fragColor;

void main()
{
    fragColor = _BaseColor * texture(_BaseMap, vUv);
}
