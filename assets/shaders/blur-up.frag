#version 330
// Blurred panel backgrounds, growing step: a double-size picture from eight bilinear taps on a ring, the
// diagonal ones weighing twice, which smooths away the blockiness the shrinking steps leave.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 u_halfpixel;   // half a texel of the source
uniform float u_offset;
out vec4 finalColor;

void main()
{
    vec2 uv = fragTexCoord;
    vec2 d = u_halfpixel * u_offset;
    vec4 sum = texture(texture0, uv + vec2(-d.x * 2.0, 0.0));
    sum += texture(texture0, uv + vec2(-d.x, d.y)) * 2.0;
    sum += texture(texture0, uv + vec2(0.0, d.y * 2.0));
    sum += texture(texture0, uv + vec2(d.x, d.y)) * 2.0;
    sum += texture(texture0, uv + vec2(d.x * 2.0, 0.0));
    sum += texture(texture0, uv + vec2(d.x, -d.y)) * 2.0;
    sum += texture(texture0, uv + vec2(0.0, -d.y * 2.0));
    sum += texture(texture0, uv + vec2(-d.x, -d.y)) * 2.0;
    finalColor = vec4(sum.rgb / 12.0, 1.0);
}
