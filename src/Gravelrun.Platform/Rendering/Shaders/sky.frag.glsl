in vec2 ndc;

uniform mat4 invViewProj;
uniform vec4 skyColor;
uniform vec4 horizonColor;

out vec4 finalColor;

void main()
{
    vec4 a = invViewProj * vec4(ndc, -1.0, 1.0);
    vec4 b = invViewProj * vec4(ndc, 1.0, 1.0);
    vec3 dir = normalize(b.xyz / b.w - a.xyz / a.w);
    float up = dir.y;
    vec3 c = up >= 0.0 ? mix(horizonColor.rgb, skyColor.rgb, clamp(up * 2.0, 0.0, 1.0))
                       : horizonColor.rgb * mix(1.0, 0.75, clamp(-up * 4.0, 0.0, 1.0));
    finalColor = vec4(c, 1.0);
}
