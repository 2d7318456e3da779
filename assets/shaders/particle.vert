#version 330
// Camera-facing particle sprites, one instance per particle. The instance matrix carries
// column 0 = (world position, size), column 1 = colour, column 2 = (rotation in radians, -, -, -).
in vec3 vertexPosition;
in mat4 instanceTransform;
uniform mat4 u_viewProj;
uniform vec3 u_camRight;
uniform vec3 u_camUp;
out vec2 vCorner;
out vec4 vColor;

void main()
{
    vec4 placement = instanceTransform[0];
    vColor = instanceTransform[1];
    float angle = instanceTransform[2][0];
    vec2 corner = vertexPosition.xz * 2.0;   // the unit quad spans -0.5..0.5
    float s = sin(angle), c = cos(angle);
    vec2 r = vec2(corner.x * c - corner.y * s, corner.x * s + corner.y * c);
    vec3 world = placement.xyz + (u_camRight * r.x + u_camUp * r.y) * (placement.w * 0.5);
    vCorner = corner;
    gl_Position = u_viewProj * vec4(world, 1.0);
}
