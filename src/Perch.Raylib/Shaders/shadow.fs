#version 330
// A blob shadow: darkest at the centre of the quad, fading out smoothly to nothing at the rim.
in vec3 vWorldPos;
in vec3 vNormal;
in vec2 vUv;
in vec4 vColor;              // per shadow in a batch: rgb colour, a darkness
uniform vec4 colDiffuse;      // rgb = shadow colour, a = darkness at the centre
out vec4 finalColor;

void main()
{
    float r = length(vUv - vec2(0.5)) * 2.0;
    float falloff = 1.0 - smoothstep(0.2, 1.0, r);
    finalColor = vec4(colDiffuse.rgb * vColor.rgb, colDiffuse.a * vColor.a * falloff * falloff);
}
