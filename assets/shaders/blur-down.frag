#version 330
// Blurred panel backgrounds, shrinking step: a half-size picture from five bilinear taps around each
// pixel (the centre weighs four), which is a wide, smooth filter for little work.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 u_halfpixel;   // half a texel of the source
uniform float u_offset;     // how far the taps reach
out vec4 finalColor;

void main()
{
    vec2 uv = fragTexCoord;
    vec2 d = u_halfpixel * u_offset;
    vec4 sum = texture(texture0, uv) * 4.0;
    sum += texture(texture0, uv - d);
    sum += texture(texture0, uv + d);
    sum += texture(texture0, uv + vec2(d.x, -d.y));
    sum += texture(texture0, uv - vec2(d.x, -d.y));
    finalColor = vec4(sum.rgb / 8.0, 1.0);
}
