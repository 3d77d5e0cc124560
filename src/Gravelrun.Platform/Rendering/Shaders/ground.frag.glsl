// Ground: vertex colour (the layers' blended tint) times a grain texture in world space whose channels are three
// ground patterns (r fine grass, g gravel and earth, b sand ripples), weighted by the layer amounts carried in
// the texture coordinates (x grass, y sand; the rest is earth). A second, finer read adds detail near the eye
// and fades out with distance, where it would only shimmer. One light, ambient, linear fog as in Lit.
in vec3 fragWorldPos;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 cameraPos;
uniform vec3 lightDir;
uniform vec4 lightColor;
uniform vec4 ambient;
uniform vec4 fogColor;
uniform vec3 fogRange;
uniform float grainScale;
uniform float detailScale;
uniform float detailDistance;

out vec4 finalColor;

void main()
{
    float grass = fragTexCoord.x, sand = fragTexCoord.y;
    vec3 mixw = vec3(grass, max(1.0 - grass - sand, 0.0), sand);
    vec2 p = fragWorldPos.xz;
    float d = distance(cameraPos, fragWorldPos);
    float grain = dot(texture(texture0, p * grainScale).rgb, mixw);
    float near = clamp(1.0 - d / detailDistance, 0.0, 1.0);
    if (near > 0.0) grain = mix(grain, grain * 0.5 + dot(texture(texture0, p * detailScale).rgb, mixw) * 0.5 + 0.0, near);
    vec3 base = fragColor.rgb * colDiffuse.rgb * (0.7 + 0.6 * grain);
    vec3 n = normalize(fragNormal);
    vec3 rgb = base * (ambient.rgb + lightColor.rgb * max(dot(n, -lightDir), 0.0));
    if (fogRange.z > 0.5)
    {
        float keep = clamp((fogRange.y - d) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        rgb = mix(fogColor.rgb, rgb, keep);
    }
    finalColor = vec4(rgb, 1.0);
}
