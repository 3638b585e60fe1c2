#version 330
// Shared by the lit surfaces and the blob shadows. raylib binds these attribute and uniform names itself.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;         // white unless the mesh was baked or batched with colours
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
out vec3 vWorldPos;
out vec3 vNormal;
out vec2 vUv;
out vec4 vColor;

void main()
{
    vNormal = normalize(mat3(matNormal) * vertexNormal);
    vWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    vUv = vertexTexCoord;
    vColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
