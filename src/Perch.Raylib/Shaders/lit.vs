#version 330
// Shared by the lit surfaces and the blob shadows. raylib binds these attribute and uniform names itself.
// The light is worked out per vertex: our props are flat-coloured and low-poly, so it looks the same as per
// pixel, and the software rasteriser then has little left to do for every pixel.
// Compiled in variants (see LitShaders): TEXTURED for surfaces with a picture, COLOR_TABLE for draws through a
// colour table. A plain surface's table is applied here, per vertex; a textured one's per pixel.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;         // white unless the mesh was baked or batched with colours
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 colDiffuse;      // per-draw tint
uniform vec3 lightDir;        // direction the light travels, normalised, world space
uniform vec3 lightColor;      // colour times intensity
uniform vec3 ambientColor;
uniform float unlit;          // 1 draws the plain colour
#if defined(COLOR_TABLE) && !defined(TEXTURED)
uniform sampler2D texture1;   // colour table: 256x1, texel x is what a channel level of x/255 becomes
#endif
out vec3 vWorldPos;
out vec2 vUv;
out vec4 vColor;             // the surface colour, through the table when it applies here
out vec3 vLight;             // what the light makes of a white surface here

#if defined(COLOR_TABLE) && !defined(TEXTURED)
vec3 lookUp(vec3 c)
{
    // Each channel is looked up on its own, at the centre of its texel.
    vec3 at = clamp(c, 0.0, 1.0) * (255.0 / 256.0) + 0.5 / 256.0;
    return vec3(textureLod(texture1, vec2(at.r, 0.5), 0.0).r,
                textureLod(texture1, vec2(at.g, 0.5), 0.0).g,
                textureLod(texture1, vec2(at.b, 0.5), 0.0).b);
}
#endif

void main()
{
    vec3 n = normalize(mat3(matNormal) * vertexNormal);
    vWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    vUv = vertexTexCoord;
    vec4 base = colDiffuse * vertexColor;
#if defined(COLOR_TABLE) && !defined(TEXTURED)
    base.rgb = lookUp(base.rgb);
#endif
    vColor = base;

    // Wrapping the diffuse term keeps shadowed sides readable instead of going flat dark.
    float wrapped = clamp(dot(n, -lightDir) * 0.8 + 0.2, 0.0, 1.0);
    // Faces turned to the sky get a little more ambient than faces turned to the ground.
    float sky = mix(0.8, 1.1, n.y * 0.5 + 0.5);
    vLight = mix(ambientColor * sky + lightColor * wrapped, vec3(1.0), unlit);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
