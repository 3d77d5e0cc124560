// One directional light (optionally through a cookie), ambient, linear distance fog. NO_MAIN_TEXTURE (set by the
// device for a material without a texture) leaves out the texture read.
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
uniform float cookieOn;
uniform sampler2D cookieTex;
uniform vec4 cookieU;
uniform vec4 cookieV;

out vec4 finalColor;

void main()
{
#ifdef NO_MAIN_TEXTURE
    vec4 base = colDiffuse * fragColor;
#else
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
#endif
    vec3 n = normalize(fragNormal);
    vec3 light = lightColor.rgb * max(dot(n, -lightDir), 0.0);
    if (cookieOn > 0.5)
    {
        vec2 uv = vec2(dot(cookieU.xyz, fragWorldPos) + cookieU.w, dot(cookieV.xyz, fragWorldPos) + cookieV.w);
        light *= texture(cookieTex, uv).rgb;
    }
    vec3 rgb = base.rgb * (ambient.rgb + light);
    if (fogRange.z > 0.5)
    {
        float d = distance(cameraPos, fragWorldPos);
        float keep = clamp((fogRange.y - d) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        rgb = mix(fogColor.rgb, rgb, keep);
    }
    finalColor = vec4(rgb, base.a);
}
