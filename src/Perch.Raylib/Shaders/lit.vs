#version 330
// Shared by the lit surfaces and the blob shadows. raylib binds these attribute and uniform names itself.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
out vec3 vWorldPos;
out vec3 vNormal;
out vec2 vUv;

void main()
{
    vNormal = normalize(mat3(matNormal) * vertexNormal);
    vWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    vUv = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
