using System.Numerics;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Rendering;

/// <summary>
/// A shader with its inputs: colour, main texture, named textures, vectors and floats (each reaches the shader
/// as a uniform of the same name), and keywords that pick a shader variant. Materials are shared by reference
/// between renderers; copy one with the copy constructor to vary it.
/// </summary>
public sealed class Material
{
    Shader _shader;
    Color _color = Color.White;
    readonly HashSet<string> _keywords = new();
    internal readonly Dictionary<string, float> Floats = new();
    internal readonly Dictionary<string, Vector4> Vectors = new();
    internal readonly Dictionary<string, Texture?> Textures = new();

    public string Name;
    /// <summary>Bumped on any change; the device re-sends uniforms and re-picks the variant when it moves.</summary>
    public int Version { get; private set; }
    /// <summary>-1 uses the shader's queue.</summary>
    public int RenderQueueOverride = -1;
    [NonSerialized] public object? DeviceCache;

    public Material(Shader? shader = null, string name = "material")
    {
        _shader = shader ?? Shader.Lit;
        Name = name;
    }

    public Material(Material other)
    {
        _shader = other._shader;
        _color = other._color;
        Name = other.Name;
        RenderQueueOverride = other.RenderQueueOverride;
        foreach (var k in other._keywords) _keywords.Add(k);
        foreach (var p in other.Floats) Floats[p.Key] = p.Value;
        foreach (var p in other.Vectors) Vectors[p.Key] = p.Value;
        foreach (var p in other.Textures) Textures[p.Key] = p.Value;
    }

    /// <summary>A lit material of one colour, optionally textured.</summary>
    public static Material Lit(Color color, Texture? texture = null) => new(Shader.Lit) { Color = color, MainTexture = texture };
    public static Material Unlit(Color color, Texture? texture = null) => new(Shader.Unlit) { Color = color, MainTexture = texture };
    public static Material Transparent(Color color, Texture? texture = null) => new(Shader.UnlitTransparent) { Color = color, MainTexture = texture };

    public Shader Shader
    {
        get => _shader;
        set { _shader = value ?? Shader.Lit; Version++; }
    }

    public Color Color
    {
        get => _color;
        set { _color = value; Version++; }
    }

    /// <summary>The texture in slot 0 ("_MainTex"); null draws white.</summary>
    public Texture? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    /// <summary>The shader's maximum level of detail (shared by every material using the shader).</summary>
    public int MaximumLod
    {
        get => _shader.MaximumLod;
        set => _shader.MaximumLod = value;
    }

    public int RenderQueue => RenderQueueOverride >= 0 ? RenderQueueOverride : _shader.RenderQueue;
    public bool IsTransparent => RenderQueue >= 2500;

    public void SetFloat(string name, float value) { Floats[name] = value; Version++; }
    public float GetFloat(string name) => Floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetVector(string name, Vector4 value) { Vectors[name] = value; Version++; }
    public Vector4 GetVector(string name) => Vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public void SetColor(string name, Color c)
    {
        if (name == "_Color") { Color = c; return; }
        SetVector(name, new Vector4(c.R, c.G, c.B, c.A));
    }
    public Color GetColor(string name)
    {
        if (name == "_Color") return _color;
        var v = GetVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }
    public void SetTexture(string name, Texture? texture) { Textures[name] = texture; Version++; }
    public Texture? GetTexture(string name) => Textures.TryGetValue(name, out var t) ? t : null;
    public bool HasProperty(string name) => name == "_Color" || Floats.ContainsKey(name) || Vectors.ContainsKey(name) || Textures.ContainsKey(name);

    public void EnableKeyword(string keyword) { if (_keywords.Add(keyword)) Version++; }
    public void DisableKeyword(string keyword) { if (_keywords.Remove(keyword)) Version++; }
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);
    public IReadOnlyCollection<string> EnabledKeywords => _keywords;

    public override string ToString() => $"Material '{Name}' ({_shader.Name})";
}
