#version 330
// Draws the 3D picture, rendered at a fraction of the window's size, up to the window. Plain bilinear
// filtering would smear every edge over a whole source texel; here the blend between two texels is
// squeezed into the middle part of the way between their centres, so an edge stays a step about one
// window pixel wide (the picture is anti-aliased before this, so the step is already smooth). One
// filtered lookup per pixel. At full scale the pass is a plain copy.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 u_sourceSize;     // pixels of the source
uniform float u_sharpness;     // how much the blend is squeezed: 1 = bilinear; 0 = plain copy
out vec4 finalColor;

void main()
{
    vec2 uv = fragTexCoord;
    if (u_sharpness > 0.0)
    {
        vec2 pos = uv * u_sourceSize - 0.5;
        vec2 base = floor(pos);
        vec2 f = clamp((pos - base - 0.5) * u_sharpness + 0.5, 0.0, 1.0);
        uv = (base + 0.5 + f) / u_sourceSize;
    }
    finalColor = vec4(texture(texture0, uv).rgb, 1.0);
}
