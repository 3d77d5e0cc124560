// Gradient from the horizon to the zenith, a sun disc with a glow, and a cloud layer read from one texture
// projected on a plane above the world. Only the pixels the scene left uncovered get here.
in vec3 ray;

uniform vec4 skyColor;
uniform vec4 horizonColor;
uniform vec3 lightDir;
uniform vec4 lightColor;
uniform float cloudsOn;
uniform sampler2D cloudTex;
uniform vec2 cloudOffset;

out vec4 finalColor;

void main()
{
    vec3 dir = normalize(ray);
    float up = dir.y;
    vec3 c = up >= 0.0 ? mix(horizonColor.rgb, skyColor.rgb, clamp(up * 2.0, 0.0, 1.0))
                       : horizonColor.rgb * mix(1.0, 0.75, clamp(-up * 4.0, 0.0, 1.0));
    float toSun = max(dot(dir, -lightDir), 0.0);
    vec3 sun = lightColor.rgb * (pow(toSun, 900.0) * 4.0 + pow(toSun, 12.0) * 0.25);
    if (cloudsOn > 0.5 && up > 0.02)
    {
        vec2 uv = dir.xz / up * 0.35 + cloudOffset;
        float cover = texture(cloudTex, uv).r;
        // Thin towards the horizon so the layer does not end in a hard line.
        cover *= smoothstep(0.02, 0.25, up);
        vec3 cloud = mix(horizonColor.rgb, vec3(1.0), 0.75) * (0.85 + 0.25 * toSun);
        c = mix(c, cloud, cover);
        sun *= 1.0 - cover * 0.8;
    }
    finalColor = vec4(c + sun, 1.0);
}
