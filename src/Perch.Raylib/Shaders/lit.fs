#version 330
// Soft casual-game lighting: wrapped diffuse from one sun, a sky/ground ambient, distance fog.
in vec3 vWorldPos;
in vec3 vNormal;
in vec2 vUv;
in vec4 vColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;      // per-draw tint
uniform vec3 lightDir;        // direction the light travels, normalised, world space
uniform vec3 lightColor;      // colour times intensity
uniform vec3 ambientColor;
uniform vec3 viewPos;
uniform vec3 fogColor;
uniform vec2 fogRange;        // start, end; end <= start switches fog off
uniform float unlit;          // 1 draws the plain colour
uniform sampler2D texture1;   // colour table: 256x1, texel x is what a channel level of x/255 becomes
uniform float useLut;         // 1 when a colour table is bound
out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, vUv) * colDiffuse * vColor;
    if (useLut > 0.5)
    {
        // Each channel is looked up on its own, at the centre of its texel.
        vec3 at = clamp(base.rgb, 0.0, 1.0) * (255.0 / 256.0) + 0.5 / 256.0;
        base.rgb = vec3(texture(texture1, vec2(at.r, 0.5)).r,
                        texture(texture1, vec2(at.g, 0.5)).g,
                        texture(texture1, vec2(at.b, 0.5)).b);
    }
    vec3 n = normalize(vNormal);
    // Wrapping the diffuse term keeps shadowed sides readable instead of going flat dark.
    float wrapped = clamp(dot(n, -lightDir) * 0.8 + 0.2, 0.0, 1.0);
    // Faces turned to the sky get a little more ambient than faces turned to the ground.
    float sky = mix(0.8, 1.1, n.y * 0.5 + 0.5);
    vec3 lit = base.rgb * (ambientColor * sky + lightColor * wrapped);
    vec3 rgb = mix(lit, base.rgb, unlit);
    if (fogRange.y > fogRange.x)
    {
        float t = smoothstep(fogRange.x, fogRange.y, distance(vWorldPos, viewPos));
        rgb = mix(rgb, fogColor, t);
    }
    finalColor = vec4(rgb, base.a);
}
