#version 330
// Post-process edge filter (fast approximate anti-aliasing) on the finished 3D picture: where the
// luminance of a pixel's diagonal neighbours shows an edge, it blends a few samples taken along the
// edge's direction; flat areas are passed through after five fetches. Runs at the render scale, one
// output pixel per source texel.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 u_texel;          // 1 / size of the source
out vec4 finalColor;

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

void main()
{
    vec2 uv = fragTexCoord;
    // the neighbourhood at whole texels, unfiltered (cheaper than filtered lookups on a software rasteriser)
    ivec2 c = ivec2(gl_FragCoord.xy);
    ivec2 hi = textureSize(texture0, 0) - 1;
    vec3 cM = texelFetch(texture0, c, 0).rgb;
    float lNW = luma(texelFetch(texture0, clamp(c + ivec2(-1, -1), ivec2(0), hi), 0).rgb);
    float lNE = luma(texelFetch(texture0, clamp(c + ivec2( 1, -1), ivec2(0), hi), 0).rgb);
    float lSW = luma(texelFetch(texture0, clamp(c + ivec2(-1,  1), ivec2(0), hi), 0).rgb);
    float lSE = luma(texelFetch(texture0, clamp(c + ivec2( 1,  1), ivec2(0), hi), 0).rgb);
    float lM = luma(cM);
    float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
    float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
    // too little contrast to be a visible step: leave the pixel alone (most of the picture)
    if (lMax - lMin < max(0.04, lMax * 0.125)) { finalColor = vec4(cM, 1.0); return; }

    // the edge runs across the steepest change of the diagonal pairs
    vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
    float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * u_texel;

    vec3 near = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
    vec3 far = near * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
    // the wide blend reached past the local range (across another edge): keep the narrow one
    float lFar = luma(far);
    finalColor = vec4((lFar < lMin || lFar > lMax) ? near : far, 1.0);
}
