#version 330
// Shared vertex stage of the scene shaders. World space is left-handed; u_viewProj already maps it to
// GL clip space, so nothing is mirrored here. INSTANCED takes the model matrix per instance.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
#ifdef INSTANCED
in mat4 instanceTransform;
#else
uniform mat4 matModel;
uniform vec4 _BaseColor;
#endif
uniform mat4 u_viewProj;
uniform mat4 u_lightViewProj;
uniform vec4 _BaseMap_ST;

out vec3 vWorldPos;
out vec3 vNormal;
out vec2 vUv;
out vec4 vLightPos;
out vec4 vColor;   // base colour: the material's, or per instance (property-block tints stay batched)

void main()
{
#ifdef INSTANCED
    // The renderer packs the instance's base colour into the matrix row an affine transform leaves
    // as (0, 0, 0, 1); take it out and restore that row.
    vColor = vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], instanceTransform[3][3]);
    mat4 model = instanceTransform;
    model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
#else
    vColor = _BaseColor;
    mat4 model = matModel;
#endif
    vec4 wp = model * vec4(vertexPosition, 1.0);
    vWorldPos = wp.xyz;
    // Normal matrix from cofactors: the inverse transpose up to a scale (normalised away), far cheaper
    // per vertex than inverse(); the determinant's sign keeps mirrored parts' normals outward.
    mat3 m = mat3(model);
    mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
    vNormal = normalize(cof * vertexNormal) * sign(dot(m[0], cof[0]));
    vUv = vertexTexCoord * _BaseMap_ST.xy + _BaseMap_ST.zw;
    vLightPos = u_lightViewProj * wp;
    gl_Position = u_viewProj * wp;
}
