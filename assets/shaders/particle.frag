#version 330
// A soft round puff: full in the middle, fading to nothing at the rim.
in vec2 vCorner;
in vec4 vColor;
out vec4 fragColor;

void main()
{
    float r2 = dot(vCorner, vCorner);
    if (r2 >= 1.0) discard;
    float a = 1.0 - r2;
    fragColor = vec4(vColor.rgb, vColor.a * a * a);
}
