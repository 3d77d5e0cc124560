using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Scenery;

/// <summary>
/// The water surface's shader. It blends a tint with the reflection (sampled where the surface lies on screen,
/// nudged by the waves), adds a glint of the sun from "_WorldLightDir", moves the vertices with Gerstner waves
/// when WATER_VERTEX_DISPLACEMENT_ON, and fades the edges where the ground meets the water when
/// WATER_EDGEBLEND_ON (reading the scene depth: the last frame's, looked up where that frame saw each point).
/// MAX_LOD picks the detail: 501 four waves, ripples and a sharp glint; 301 two waves and a softer glint; 201 one
/// wave, a flat view of the reflection and a broad glint.
/// </summary>
public static class WaterShader
{
    public const string Name = "Gravelrun/Water";

    public static readonly string[] Keywords =
    [
        "WATER_EDGEBLEND_ON", "WATER_EDGEBLEND_OFF", "WATER_VERTEX_DISPLACEMENT_ON", "WATER_VERTEX_DISPLACEMENT_OFF",
    ];

    // Per thread, as the other shared art is: its level of detail is a setting of the whole shader.
    [ThreadStatic] static Shader? _shader;

    /// <summary>One program for every water of a world; each surface has its own material.</summary>
    public static Shader Shared => _shader ??= new Shader(Name, Vertex, Fragment, Keywords)
    {
        Blend = BlendMode.Alpha,
        DepthWrite = false,
        Cull = CullMode.Back,
        RenderQueue = 3000,
    };

    public const string Vertex = @"
in vec3 vertexPosition;
in vec2 vertexTexCoord;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform float time;
uniform vec4 _WaveScale;   // amplitude (m), wavelength (m), speed (m/s), steepness 0..1

out vec4 clipPos;
out vec3 worldPos;
out vec3 worldNormal;

#if MAX_LOD >= 501
const int WAVES = 4;
#elif MAX_LOD >= 301
const int WAVES = 2;
#else
const int WAVES = 1;
#endif

const vec2 DIRS[4] = vec2[4](vec2(0.8, 0.6), vec2(-0.5, 0.87), vec2(0.95, -0.3), vec2(-0.2, -0.98));
const float SHARE[4] = float[4](1.0, 0.6, 0.35, 0.25);

void main()
{
    vec3 p = (matModel * vec4(vertexPosition, 1.0)).xyz;
    vec3 n = vec3(0.0, 1.0, 0.0);
#if defined(WATER_VERTEX_DISPLACEMENT_ON)
    // Gerstner waves: points circle, crests sharpen; the normal follows the moved surface.
    vec3 offset = vec3(0.0);
    vec3 bend = vec3(0.0);
    for (int i = 0; i < WAVES; i++)
    {
        float amp = _WaveScale.x * SHARE[i];
        float len = _WaveScale.y * (1.0 - 0.18 * float(i));
        float k = 6.2831853 / len;
        float q = _WaveScale.w / (k * amp * float(WAVES) + 0.0001);
        float phase = k * (dot(DIRS[i], p.xz) - _WaveScale.z * time);
        float c = cos(phase), s = sin(phase);
        offset += vec3(q * amp * DIRS[i].x * c, amp * s, q * amp * DIRS[i].y * c);
        bend += vec3(DIRS[i].x * k * amp * c, q * k * amp * s, DIRS[i].y * k * amp * c);
    }
    p += offset;
    n = normalize(vec3(-bend.x, 1.0 - bend.y, -bend.z));
#endif
    worldPos = p;
    worldNormal = n;
    clipPos = matProjection * matView * vec4(p, 1.0);
    gl_Position = clipPos;
}";

    public const string Fragment = @"
in vec4 clipPos;
in vec3 worldPos;
in vec3 worldNormal;

uniform sampler2D _ReflectionTex;
uniform sampler2D _CameraDepthTexture;
uniform mat4 _DepthViewProj;    // the view-projection the scene depth was seen through (the last frame's)
uniform vec4 _DepthParams;      // that projection's depth terms ([3][2], [2][2]); z: 1 while there is a depth to read
uniform vec4 _DepthViewport;    // its viewport's corner and size in texture coordinates
uniform vec4 _DepthRect;        // the part of the texture the depth was copied into
uniform vec4 colDiffuse;        // the water's own colour; alpha is how much of the bed shows straight down
uniform vec4 _WorldLightDir;    // direction the sunlight travels
uniform vec4 _WaterParams;      // reflection strength, distortion, edge fade distance (m), glint strength
uniform vec3 cameraPos;
uniform vec4 lightColor;
uniform vec4 ambient;
uniform vec4 fogColor;
uniform vec3 fogRange;
uniform float time;

out vec4 finalColor;

void main()
{
    vec3 n = normalize(worldNormal);
#if MAX_LOD >= 501
    // Fine ripples on top of the waves.
    vec2 r = worldPos.xz * 1.7;
    n = normalize(n + 0.06 * vec3(sin(r.x + time * 1.9) + sin(r.y * 1.3 - time * 1.4), 0.0,
                                  cos(r.y - time * 1.7) + cos(r.x * 0.8 + time * 1.1)));
#endif
    vec3 toEye = normalize(cameraPos - worldPos);
    vec2 screenUv = clipPos.xy / clipPos.w * 0.5 + 0.5;
#if MAX_LOD >= 301
    vec2 uv = screenUv + n.xz * _WaterParams.y;
    float facing = clamp(dot(n, toEye), 0.0, 1.0);
    float fresnel = 0.2 + 0.8 * pow(1.0 - facing, 3.0);
#else
    vec2 uv = screenUv;
    float fresnel = 0.6;
#endif
    vec3 mirrored = texture(_ReflectionTex, clamp(uv, 0.001, 0.999)).rgb;
    vec3 lit = colDiffuse.rgb * (ambient.rgb + lightColor.rgb * 0.5 * max(dot(n, -_WorldLightDir.xyz), 0.0));
    vec3 rgb = mix(lit, mirrored, clamp(fresnel * _WaterParams.x, 0.0, 1.0));

    vec3 halfway = normalize(toEye - _WorldLightDir.xyz);
#if MAX_LOD >= 501
    float glint = pow(max(dot(n, halfway), 0.0), 320.0) * 6.0;
#elif MAX_LOD >= 301
    float glint = pow(max(dot(n, halfway), 0.0), 96.0) * 2.5;
#else
    float glint = pow(max(dot(n, halfway), 0.0), 24.0) * 0.8;
#endif
    rgb += lightColor.rgb * glint * _WaterParams.w;
    float alpha = clamp(mix(colDiffuse.a, 1.0, fresnel) + glint, 0.0, 1.0);

#if defined(WATER_EDGEBLEND_ON)
    // How far the ground lies behind the surface along the view ray that saw the depth: shallow water fades
    // into the bank. The point is looked up where that view saw it, so a moving camera reads the right pixel.
    if (_DepthParams.z > 0.5)
    {
        vec4 seen = _DepthViewProj * vec4(worldPos, 1.0);
        vec2 depthUv = _DepthViewport.xy + (seen.xy / seen.w * 0.5 + 0.5) * _DepthViewport.zw;
        if (seen.w > 0.0 && all(greaterThanEqual(depthUv, _DepthRect.xy)) && all(lessThanEqual(depthUv, _DepthRect.zw)))
        {
            float depth = texture(_CameraDepthTexture, depthUv).r * 2.0 - 1.0;
            float behind = _DepthParams.x / (depth + _DepthParams.y) - seen.w;
            // In front of the surface means something stood there last frame and has moved away (the surface
            // passed the depth test now): nothing is known of the ground, so no fade.
            if (behind >= 0.0) alpha *= clamp(behind / max(_WaterParams.z, 0.001), 0.0, 1.0);
        }
    }
#endif

    if (fogRange.z > 0.5)
    {
        float d = distance(cameraPos, worldPos);
        float keep = clamp((fogRange.y - d) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        rgb = mix(fogColor.rgb, rgb, keep);
    }
    finalColor = vec4(rgb, alpha);
}";
}
