using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Rendering;

/// <summary>
/// A GLSL 330 program given as text. The device compiles one variant per set of enabled keywords (those in
/// <see cref="Keywords"/>, from the material or the global set) and per <see cref="MaximumLod"/>; each variant's
/// source starts with "#define KEYWORD" lines and "#define MAX_LOD n". A variant that fails to compile is logged
/// once with the shader's name and the compiler's message and drawn with the fallback shader.
/// <para>Inputs the device provides: attributes vertexPosition, vertexTexCoord, vertexNormal, vertexColor;
/// uniforms mvp, matModel, matNormal, matView, matProjection, colDiffuse (material colour), texture0 (main
/// texture), cameraPos, time, lightDir (direction the light travels), lightColor, ambient, fogColor,
/// fogRange (start, end, enabled), cookieOn, cookieTex, cookieU, cookieV; and every material float, vector,
/// colour and texture under its own name.</para>
/// </summary>
public sealed class Shader
{
    int _maximumLod = 1000;

    public string Name { get; }
    public string VertexSource { get; }
    public string FragmentSource { get; }
    /// <summary>Whether the fragment stage reads the scene depth ("_CameraDepthTexture"): the depth is copied for
    /// the screen area such draws cover, and only while one is drawn.</summary>
    public bool ReadsSceneDepth { get; }
    /// <summary>The keywords this shader has variants for; others do not change it.</summary>
    public IReadOnlyList<string> Keywords { get; }
    public BlendMode Blend = BlendMode.Opaque;
    public CullMode Cull = CullMode.Back;
    public bool DepthWrite = true;
    /// <summary>Draw order bucket: opaque 2000, transparent 3000 (drawn back to front after opaque).</summary>
    public int RenderQueue = 2000;
    /// <summary>Bumped when something that selects a variant changes.</summary>
    public int Version { get; private set; }
    [NonSerialized] public object? DeviceHandle;

    public Shader(string name, string vertexSource, string fragmentSource, params string[] keywords)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        ReadsSceneDepth = fragmentSource.Contains("_CameraDepthTexture", StringComparison.Ordinal);
        Keywords = keywords;
    }

    /// <summary>Highest level of detail the shader may use; the sources see it as MAX_LOD.</summary>
    public int MaximumLod
    {
        get => _maximumLod;
        set { if (_maximumLod == value) return; _maximumLod = value; Version++; }
    }

    public int KeywordIndex(string keyword)
    {
        for (int i = 0; i < Keywords.Count; i++) if (Keywords[i] == keyword) return i;
        return -1;
    }

    // ------------------------------------------------------------ built-in shaders

    static Shader? _ground;

    /// <summary>Terrain: vertex colour × a world-space grain texture (main texture; r, g, b patterns weighted by
    /// the texture coordinates: x grass, y sand, the rest earth), with a finer read near the eye; light and fog as
    /// Lit. Floats: grainScale and detailScale (repeats per metre), detailDistance (metres).</summary>
    public static Shader Ground => _ground ??= FromResources("Ground", "lit.vert", "ground.frag");

    static Shader? _lit, _unlit, _unlitTransparent, _fallback, _particles;

    /// <summary>One directional light with optional cookie, ambient, linear fog, main texture × colour × vertex colour.</summary>
    public static Shader Lit => _lit ??= FromResources("Lit", "lit.vert", "lit.frag");
    /// <summary>Texture × colour × vertex colour, no light, no fog.</summary>
    public static Shader Unlit => _unlit ??= FromResources("Unlit", "unlit.vert", "unlit.frag");
    /// <summary>Alpha-blended, tinted, no depth writes, both faces.</summary>
    public static Shader UnlitTransparent => _unlitTransparent ??= Transparent(FromResources("Unlit/Transparent", "unlit.vert", "unlit.frag"));
    /// <summary>Billboard particles: alpha-blended vertex colours times the texture.</summary>
    public static Shader Particles => _particles ??= Transparent(FromResources("Particles", "unlit.vert", "unlit.frag"));
    /// <summary>What a material draws with when its shader does not compile: flat magenta.</summary>
    public static Shader Fallback => _fallback ??= FromResources("Fallback", "unlit.vert", "fallback.frag");

    static Shader Transparent(Shader s)
    {
        s.Blend = BlendMode.Alpha;
        s.DepthWrite = false;
        s.Cull = CullMode.Off;
        s.RenderQueue = 3000;
        return s;
    }

    /// <summary>Looks up a built-in shader by name, then the engine's assets.</summary>
    public static Shader? Find(string name) => name switch
    {
        "Lit" => Lit,
        "Unlit" => Unlit,
        "Unlit/Transparent" => UnlitTransparent,
        "Particles" => Particles,
        _ => Engine.CurrentOrNull?.Assets.TryGet<Shader>(name),
    };

    static Shader FromResources(string name, string vs, string fs) => new(name, ReadSource(vs), ReadSource(fs));

    /// <summary>GLSL kept beside the renderer as embedded files (Rendering/Shaders/*.glsl).</summary>
    public static string ReadSource(string file)
    {
        var asm = typeof(Shader).Assembly;
        string resource = "Gravelrun.Platform.Rendering.Shaders." + file + ".glsl";
        using var stream = asm.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"Shader source '{resource}' is not embedded.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    // ------------------------------------------------------------ global keywords

    public static void EnableKeyword(string keyword) => RenderSystem.For().EnableGlobalKeyword(keyword);
    public static void DisableKeyword(string keyword) => RenderSystem.For().DisableGlobalKeyword(keyword);
    public static bool IsKeywordEnabled(string keyword) => RenderSystem.For().IsGlobalKeywordEnabled(keyword);

    public override string ToString() => $"Shader '{Name}'";
}
