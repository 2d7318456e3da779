// Lighting shared by the lit shaders: one directional key light with filtered shadows, hemisphere
// ambient light, a simple energy-conserving specular, then tone mapping and sRGB output.
uniform vec3 u_cameraPos;
uniform vec3 u_lightDir;       // direction the light travels
uniform vec3 u_lightColor;     // linear colour x intensity (0 when there is no key light)
uniform vec3 u_ambientSky;
uniform vec3 u_ambientGround;
uniform float u_shadowStrength;
// Two shadow maps of the key light: a cached one of the casters that stand still, and a small one fitted
// around the casters that move, drawn every frame. Each has its own texel size and depth bias (constant,
// slope) in its depth units.
uniform float u_shadowsOn;     // 1 when the still casters' map is valid and this draw receives shadows
uniform float u_shadowTexel;   // 1 / its size
uniform vec2 u_shadowBias;
uniform sampler2DShadow u_shadowMap;
uniform float u_dynShadowsOn;  // 1 when moving casters were drawn into their map this frame
uniform float u_dynShadowTexel;
uniform vec2 u_dynShadowBias;
uniform mat4 u_dynLightViewProj;
uniform sampler2DShadow u_dynShadowMap;
uniform vec3 u_fogColor;       // display colour of the backdrop
uniform vec2 u_fog;            // start and end distance
uniform float u_exposure;

vec3 toLinear(vec3 c) { return pow(max(c, vec3(0.0)), vec3(2.2)); }
vec3 toDisplay(vec3 c) { return pow(clamp(c, 0.0, 1.0), vec3(1.0 / 2.2)); }

// Filmic curve (fitted ACES): keeps highlights from clipping to flat white.
vec3 toneMap(vec3 x)
{
    x *= u_exposure;
    return clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
}

// Share of light that reaches a point in one map: four compared lookups 1.5 texels off the point, each
// already a bilinearly weighted 2 x 2 test, so together a smooth filter about five texels wide (soft
// edges for a quarter of the lookups a 3 x 3 filter of plain taps takes). 1 outside the map.
float mapLight(sampler2DShadow map, vec4 lightPos, float texel, float bias)
{
    vec3 p = lightPos.xyz / lightPos.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float z = p.z - bias;
    float o = texel * 1.5;
    return 0.25 * (texture(map, vec3(p.xy + vec2(-o, -o), z)) + texture(map, vec3(p.xy + vec2(o, -o), z))
                 + texture(map, vec3(p.xy + vec2(-o, o), z)) + texture(map, vec3(p.xy + vec2(o, o), z)));
}

float shadowFactor(vec4 lightPos, vec3 n, vec3 worldPos)
{
    float slope = clamp(1.0 - abs(dot(n, -u_lightDir)), 0.0, 1.0);
    float lit = 1.0;
    if (u_shadowsOn > 0.5) lit = mapLight(u_shadowMap, lightPos, u_shadowTexel, u_shadowBias.x + u_shadowBias.y * slope);
    if (u_dynShadowsOn > 0.5)
        lit = min(lit, mapLight(u_dynShadowMap, u_dynLightViewProj * vec4(worldPos, 1.0), u_dynShadowTexel, u_dynShadowBias.x + u_dynShadowBias.y * slope));
    return mix(1.0 - u_shadowStrength, 1.0, lit);
}

vec3 hemisphere(vec3 dir) { return mix(u_ambientGround, u_ambientSky, dir.y * 0.5 + 0.5); }

// What polished parts reflect: the hemisphere plus two soft boxes of a photo studio (a ceiling panel and
// a side strip). Rougher surfaces see them wider and dimmer.
vec3 studio(vec3 r, float smoothness)
{
    float w = mix(0.35, 0.06, smoothness);
    float ceiling = smoothstep(0.82 - w, 0.82 + w, r.y);
    float side = smoothstep(0.9 - w, 0.9 + w, dot(r, normalize(vec3(-0.75, 0.25, -0.6))));
    float boxes = (ceiling * 7.0 + side * 5.0) * mix(0.25, 1.0, smoothness);
    return hemisphere(r) + u_ambientSky * boxes;
}

// Returns the linear lit colour of a surface.
vec3 shade(vec3 albedo, float smoothness, float metallic, vec3 n, vec3 worldPos, vec4 lightPos)
{
    vec3 v = normalize(u_cameraPos - worldPos);
    if (dot(n, v) < 0.0) n = -n; // back faces of open surfaces light like their front
    vec3 l = -u_lightDir;
    vec3 h = normalize(l + v);
    float ndl = max(dot(n, l), 0.0);
    float ndh = max(dot(n, h), 0.0);
    float ndv = max(dot(n, v), 0.0);
    vec3 f0 = mix(vec3(0.04), albedo, metallic);
    vec3 fres = f0 + (1.0 - f0) * pow(1.0 - max(dot(h, v), 0.0), 5.0);
    float shininess = exp2(10.0 * smoothness + 1.0);
    float specular = pow(ndh, shininess) * (shininess + 8.0) / 25.13;
    vec3 diffuse = albedo * (1.0 - metallic);
    float sh = ndl > 0.0 ? shadowFactor(lightPos, n, worldPos) : 1.0;
    vec3 direct = (diffuse + fres * specular) * u_lightColor * ndl * sh;
    vec3 r = reflect(-v, n);
    vec3 envF = f0 + (max(vec3(smoothness), f0) - f0) * pow(1.0 - ndv, 5.0);
    vec3 ambient = diffuse * hemisphere(n) + envF * studio(r, smoothness);
    // ambient occlusion-ish: the lower sides of parts are a little darker
    ambient *= mix(0.75, 1.0, n.y * 0.5 + 0.5);
    return direct + ambient;
}

vec3 finish(vec3 linearColor, vec3 worldPos)
{
    vec3 display = toDisplay(toneMap(linearColor));
    float dist = length(worldPos - u_cameraPos);
    float fog = smoothstep(u_fog.x, u_fog.y, dist);
    return mix(display, u_fogColor, fog);
}
