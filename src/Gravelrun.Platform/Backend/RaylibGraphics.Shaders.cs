/*
 * Finds or builds the GL program a material draws with. ProgramFor reduces the shader's LOD, a
 * missing main texture and the enabled keywords to one key, and looks it up among the variants
 * kept in the shader's DeviceHandle; Compile builds the missing ones. The material's DeviceCache
 * remembers the last answer and the versions it was made under, so an unchanged material skips all
 * that. MakeProgram reads the uniform locations once, when a program is loaded.
 */
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Rendering;
using Raylib_cs;
using Material = Gravelrun.Platform.Rendering.Material;
using RlShader = Raylib_cs.Shader;
using Shader = Gravelrun.Platform.Rendering.Shader;

namespace Gravelrun.Platform.Backend;

/// <summary>Shaders: compiling, the uniform locations each one has, and the fallback for one that fails.</summary>
sealed unsafe partial class RaylibGraphics
{
    /// <summary>Defined for a material with no main texture, in shaders that read it.</summary>
    const string NoTextureDefine = "NO_MAIN_TEXTURE";

    Program? ProgramFor(Material material)
    {
        var shader = material.Shader;
        var binding = material.DeviceCache as MaterialBinding;
        if (binding == null) material.DeviceCache = binding = new MaterialBinding();
        var render = CurrentEngine?.TryGetSystem<RenderSystem>();
        // Without an engine or render system the version is 0 and no global keyword counts as
        // enabled.
        int globalVersion = render?.GlobalKeywordVersion ?? 0;
        // A change to the material, the global keywords or the shader is noticed only if it alters
        // one of these version numbers. A new binding has no program and so always falls through.
        if (binding.Program != null && binding.MaterialVersion == material.Version && binding.GlobalVersion == globalVersion &&
            binding.ShaderVersion == shader.Version)
            return binding.Program;

        // Key layout: LOD in the low bits, bit 30 for no texture, then one bit per keyword from
        // bit 32. LOD 300, untextured, with keyword 1 on gives 300 + 2^30 + 2^33 = 9663676716.
        // Variants stay distinct while the LOD fits below bit 30.
        long key = shader.MaximumLod;
        // A material without a texture skips the read, where the shader offers that: sampling is much of a
        // pixel's cost in the software renderer.
        bool untextured = material.MainTexture == null && shader.FragmentSource.Contains(NoTextureDefine, StringComparison.Ordinal);
        if (untextured) key |= 1L << 30;
        var keywords = shader.Keywords;
        // The first 31 keywords take bits 32 to 62, leaving the sign bit alone; later ones affect
        // neither the key nor the defines.
        for (int i = 0; i < keywords.Count && i < 31; i++)
        {
            string k = keywords[i];
            if (material.IsKeywordEnabled(k) || (render?.IsGlobalKeywordEnabled(k) ?? false)) key |= 1L << (32 + i);
        }
        var variants = shader.DeviceHandle as ShaderVariants;
        if (variants == null) shader.DeviceHandle = variants = new ShaderVariants();
        if (!variants.ByKey.TryGetValue(key, out var program))
        {
            var defines = new List<string>();
            // Defines are read back from the key, not from the material, so the compiled variant
            // always matches the key it is stored under. This loop needs the same limit and shift
            // as the one above.
            for (int i = 0; i < keywords.Count && i < 31; i++) if ((key & (1L << (32 + i))) != 0) defines.Add(keywords[i]);
            defines.Add("MAX_LOD " + shader.MaximumLod);
            if (untextured) defines.Add(NoTextureDefine);
            program = Compile(shader.Name, shader.VertexSource, shader.FragmentSource, defines, allowFallback: true);
            // With allowFallback set, Compile returns the fallback program on failure. Storing it
            // under this key means the broken variant is not compiled and reported again on each
            // lookup.
            variants.ByKey[key] = program!;
        }
        binding.Program = program;
        binding.MaterialVersion = material.Version;
        binding.GlobalVersion = globalVersion;
        binding.ShaderVersion = shader.Version;
        return program;
    }

    Program? Compile(string name, string vs, string fs, List<string>? defines, bool allowFallback)
    {
        // GLSL wants the version directive ahead of any code, so it is added here and the sources
        // must not bring their own. The closing #line makes compiler messages count from the
        // source's first line, not the header's.
        string header = "#version 330\n";
        if (defines != null) foreach (var d in defines) header += "#define " + d + "\n";
        header += "#line 1\n";
        RaylibLog.Forward(LogOut ?? new GameLog());
        var shader = Raylib.LoadShaderFromMemory(header + vs, header + fs);
        // The list is reused between compiles; clearing it keeps an earlier shader's messages out
        // of this one's report.
        _compilerLines.Clear();
        RaylibLog.Drain(_compilerLines);
        // raylib hands back its default shader when a custom one fails to build, so testing for id
        // 0 alone would miss the failure.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            var message = new System.Text.StringBuilder();
            foreach (var (level, text) in _compilerLines)
                if (level >= (int)TraceLogLevel.Warning) message.Append(message.Length > 0 ? " | " : "").Append(text.Trim());
            LogOut?.Error($"Shader '{name}' failed to compile: {(message.Length > 0 ? message.ToString() : "no compiler message")}. Drawing it with the fallback shader.");
            if (!allowFallback) return new Program { Failed = true };
            return FallbackProgram();
        }
        foreach (var (level, text) in _compilerLines)
            if (level >= (int)TraceLogLevel.Warning) LogOut?.Warning($"Shader '{name}': {text}");
        return MakeProgram(shader, name);
    }

    Program FallbackProgram()
    {
        // Built once and shared by the shaders that fail. It is loaded directly because Compile's
        // failure path leads back here and could recurse.
        if (_fallbackProgram != null) return _fallbackProgram;
        var s = Shader.Fallback;
        string header = "#version 330\n#line 1\n";
        var shader = Raylib.LoadShaderFromMemory(header + s.VertexSource, header + s.FragmentSource);
        _fallbackProgram = MakeProgram(shader, s.Name);
        return _fallbackProgram;
    }

    static Program MakeProgram(RlShader shader, string name)
    {
        var p = new Program { Shader = shader };
        // A location is -1 when the shader lacks the uniform or the GLSL compiler removed it as
        // unused, so any of these fields may be -1.
        p.Mvp = Raylib.GetShaderLocation(shader, "mvp");
        if (p.Mvp < 0) p.Mvp = Raylib.GetShaderLocation(shader, "invViewProj");
        p.Model = Raylib.GetShaderLocation(shader, "matModel");
        p.NormalMatrix = Raylib.GetShaderLocation(shader, "matNormal");
        p.View = Raylib.GetShaderLocation(shader, "matView");
        p.Projection = Raylib.GetShaderLocation(shader, "matProjection");
        p.Color = Raylib.GetShaderLocation(shader, "colDiffuse");
        p.Texture0 = Raylib.GetShaderLocation(shader, "texture0");
        p.CameraPos = Raylib.GetShaderLocation(shader, "cameraPos");
        p.Time = Raylib.GetShaderLocation(shader, "time");
        p.LightDir = Raylib.GetShaderLocation(shader, "lightDir");
        p.LightColor = Raylib.GetShaderLocation(shader, "lightColor");
        p.Ambient = Raylib.GetShaderLocation(shader, "ambient");
        p.FogColor = Raylib.GetShaderLocation(shader, "fogColor");
        p.FogRange = Raylib.GetShaderLocation(shader, "fogRange");
        p.CookieOn = Raylib.GetShaderLocation(shader, "cookieOn");
        p.CookieTex = Raylib.GetShaderLocation(shader, "cookieTex");
        p.CookieU = Raylib.GetShaderLocation(shader, "cookieU");
        p.CookieV = Raylib.GetShaderLocation(shader, "cookieV");
        p.DepthTex = Raylib.GetShaderLocation(shader, "_CameraDepthTexture");
        p.DepthViewProj = Raylib.GetShaderLocation(shader, "_DepthViewProj");
        p.DepthParams = Raylib.GetShaderLocation(shader, "_DepthParams");
        p.DepthViewport = Raylib.GetShaderLocation(shader, "_DepthViewport");
        p.DepthRect = Raylib.GetShaderLocation(shader, "_DepthRect");
        // DrawBackground indexes these five names directly, and a missing key would throw. They
        // are filled only for this exact name, even when a location is -1.
        if (name == "Sky")
        {
            p.Named["skyColor"] = Raylib.GetShaderLocation(shader, "skyColor");
            p.Named["horizonColor"] = Raylib.GetShaderLocation(shader, "horizonColor");
            p.Named["cloudsOn"] = Raylib.GetShaderLocation(shader, "cloudsOn");
            p.Named["cloudTex"] = Raylib.GetShaderLocation(shader, "cloudTex");
            p.Named["cloudOffset"] = Raylib.GetShaderLocation(shader, "cloudOffset");
        }
        return p;
    }
}
