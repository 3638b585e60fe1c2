#version 330
// Soft casual-game lighting: wrapped diffuse from one sun and a sky/ground ambient (worked out per vertex), and
// distance fog, which stays per pixel because large ground triangles span the whole fog range.
// Compiled in variants (see lit.vs). The software rasteriser runs both sides of a branch for every pixel, so a
// plain surface's variant has no picture fetch and no table lookup at all rather than one switched off.
in vec3 vWorldPos;
in vec2 vUv;
in vec4 vColor;
in vec3 vLight;
uniform vec3 viewPos;
uniform vec3 fogColor;
uniform vec2 fogRange;        // start, end; end <= start switches fog off
#ifdef TEXTURED
uniform sampler2D texture0;
#ifdef COLOR_TABLE
uniform sampler2D texture1;   // colour table: 256x1, texel x is what a channel level of x/255 becomes
#endif
#endif
out vec4 finalColor;

void main()
{
    vec4 base = vColor;
#ifdef TEXTURED
    base *= texture(texture0, vUv);
#ifdef COLOR_TABLE
    vec3 at = clamp(base.rgb, 0.0, 1.0) * (255.0 / 256.0) + 0.5 / 256.0;
    base.rgb = vec3(texture(texture1, vec2(at.r, 0.5)).r,
                    texture(texture1, vec2(at.g, 0.5)).g,
                    texture(texture1, vec2(at.b, 0.5)).b);
#endif
#endif
    vec3 rgb = base.rgb * vLight;
    if (fogRange.y > fogRange.x)
    {
        float t = smoothstep(fogRange.x, fogRange.y, distance(vWorldPos, viewPos));
        rgb = mix(rgb, fogColor, t);
    }
    finalColor = vec4(rgb, base.a);
}
