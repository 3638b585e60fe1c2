#version 330
// A blob shadow: darkest at the centre of the quad, fading out smoothly to nothing at the rim.
in vec2 vUv;
in vec4 vColor;              // the draw's tint times the shadow's own: rgb colour, a darkness at the centre
out vec4 finalColor;

void main()
{
    float r = length(vUv - vec2(0.5)) * 2.0;
    float falloff = 1.0 - smoothstep(0.2, 1.0, r);
    finalColor = vec4(vColor.rgb, vColor.a * falloff * falloff);
}
