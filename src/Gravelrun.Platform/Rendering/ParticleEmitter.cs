using System.Numerics;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Rendering;

/// <summary>
/// Pooled billboard particles: up to <see cref="MaxParticles"/> live at once, emitted at <see cref="EmissionRate"/>
/// per second while <see cref="Emitting"/>, each living <see cref="Lifetime"/> seconds, moving from the emitter
/// along its forward direction spread by <see cref="SpreadAngle"/>, pulled by <see cref="Gravity"/>, and blending
/// size and colour from start to end. Positions are in the world, so a moving emitter leaves a trail. The
/// simulation runs headless too; only the quads facing each camera are skipped.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    public bool PlayOnAwake = true;
    public float EmissionRate = 20f;
    public float Lifetime = 1.5f;
    public float StartSpeed = 2f;
    /// <summary>Half-angle in degrees of the cone particles leave in around the emitter's forward direction.</summary>
    public float SpreadAngle = 20f;
    public float StartSize = 0.5f, EndSize = 1.2f;
    public Color StartColor = new(1, 1, 1, 0.8f), EndColor = new(1, 1, 1, 0f);
    public Vector3 Gravity = new(0, -1f, 0);
    /// <summary>Slows particles: fraction of speed lost per second.</summary>
    public float Drag = 0.2f;
    public int MaxParticles = 128;
    /// <summary>Seconds each <see cref="Play"/> emits for, then emission stops by itself (a burst); 0 emits until
    /// <see cref="Stop"/>. A burst is still playing while its particles live.</summary>
    public float Duration;

    [NonSerialized] Vector3[] _pos = Array.Empty<Vector3>();
    [NonSerialized] Vector3[] _vel = Array.Empty<Vector3>();
    [NonSerialized] float[] _age = Array.Empty<float>();
    [NonSerialized] float[] _life = Array.Empty<float>();
    [NonSerialized] int _alive;
    [NonSerialized] float _toEmit;
    [NonSerialized] bool _emitting;
    [NonSerialized] bool _started;
    [NonSerialized] float _emittedFor;
    [NonSerialized] uint _seed = 2463534242u;
    // The quads face each camera, so each draw of a frame writes a mesh of its own: rewriting one a draw earlier in
    // the frame still reads would make the software renderer finish everything queued first. A main view and its
    // reflections fit in the ring; past that the oldest is reused.
    const int MeshRing = 3;
    [NonSerialized] Mesh[]? _meshes;
    [NonSerialized] long _drawFrame = -1;
    [NonSerialized] int _drawsThisFrame;
    [NonSerialized] Bounds _bounds;

    static Texture? _softDot;

    /// <summary>Whether new particles are being emitted.</summary>
    public bool Emitting { get => _emitting; set { if (value && !_emitting) _emittedFor = 0f; _emitting = value; } }
    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => _emitting || _alive > 0;
    public int AliveCount => _alive;

    public void Play() { _emitting = true; _started = true; _emittedFor = 0f; }
    /// <summary>Stops emitting; live particles fade out over their remaining life.</summary>
    public void Stop() => _emitting = false;
    public void Clear() { _alive = 0; _toEmit = 0; }

    /// <summary>Emits <paramref name="count"/> particles now (limited by the pool).</summary>
    public void Emit(int count)
    {
        EnsurePool();
        for (int i = 0; i < count && _alive < _pos.Length; i++) Spawn();
    }

    public override Bounds WorldBounds => _alive > 0 ? _bounds : new Bounds(Placement.Position, new Vector3(0.1f));

    internal override bool NeedsFramePreparation => true;

    internal override void Awaken() { Material ??= DefaultParticleMaterial; }

    internal override void PrepareFrame(float dt)
    {
        if (!_started) { _started = true; if (PlayOnAwake) _emitting = true; }
        EnsurePool();
        if (dt <= 0) return;
        float drag = Math.Clamp(1f - Drag * dt, 0f, 1f);
        for (int i = 0; i < _alive;)
        {
            _age[i] += dt;
            if (_age[i] >= _life[i])
            {
                // Swap the last live particle into the hole: the pool never shifts.
                int last = --_alive;
                _pos[i] = _pos[last]; _vel[i] = _vel[last]; _age[i] = _age[last]; _life[i] = _life[last];
                continue;
            }
            _vel[i] = (_vel[i] + Gravity * dt) * drag;
            _pos[i] += _vel[i] * dt;
            i++;
        }
        if (_emitting && EmissionRate > 0)
        {
            float span = dt;
            if (Duration > 0f)
            {
                // A burst emits only for what is left of its duration in this frame.
                span = MathF.Min(dt, MathF.Max(0f, Duration - _emittedFor));
                _emittedFor += dt;
                if (_emittedFor >= Duration) _emitting = false;
            }
            _toEmit += EmissionRate * span;
            while (_toEmit >= 1f && _alive < _pos.Length) { Spawn(); _toEmit -= 1f; }
            if (_alive >= _pos.Length) _toEmit = 0;
        }
        if (_alive > 0)
        {
            var min = _pos[0]; var max = min;
            for (int i = 1; i < _alive; i++) { min = Vector3.Min(min, _pos[i]); max = Vector3.Max(max, _pos[i]); }
            float s = MathF.Max(StartSize, EndSize);
            _bounds = Bounds.FromMinMax(min - new Vector3(s), max + new Vector3(s));
        }
    }

    void EnsurePool()
    {
        int n = Math.Clamp(MaxParticles, 1, Mesh.MaxVertices / 4);
        if (_pos.Length == n) return;
        _pos = new Vector3[n]; _vel = new Vector3[n]; _age = new float[n]; _life = new float[n];
        _alive = 0;
        if (_meshes != null) foreach (var m in _meshes) RenderSystem.ReleaseDeviceResources(m);
        // Made with the pool, so the first burst in the middle of a drive allocates nothing.
        _meshes = BuildMeshes(n);
    }

    static Mesh[] BuildMeshes(int n)
    {
        var meshes = new Mesh[MeshRing];
        for (int i = 0; i < meshes.Length; i++) meshes[i] = BuildMesh(n);
        return meshes;
    }

    static Mesh BuildMesh(int n)
    {
        var mesh = new Mesh("particles") { Dynamic = true };
        var tris = new int[n * 6];
        var uvs = new Vector2[n * 4];
        for (int q = 0; q < n; q++)
        {
            int v = q * 4;
            tris[q * 6] = v; tris[q * 6 + 1] = v + 1; tris[q * 6 + 2] = v + 2;
            tris[q * 6 + 3] = v; tris[q * 6 + 4] = v + 2; tris[q * 6 + 5] = v + 3;
            uvs[v] = new Vector2(0, 0); uvs[v + 1] = new Vector2(0, 1); uvs[v + 2] = new Vector2(1, 1); uvs[v + 3] = new Vector2(1, 0);
        }
        mesh.Vertices = new Vector3[n * 4];
        mesh.Normals = new Vector3[n * 4];
        mesh.Colors = new Color[n * 4];
        mesh.Uvs = uvs;
        mesh.Triangles = tris;
        return mesh;
    }

    void Spawn()
    {
        int i = _alive++;
        var p = Placement;
        float spread = SpreadAngle * Rotation.Deg2Rad;
        float yaw = NextFloat() * MathF.Tau;
        float tilt = MathF.Sqrt(NextFloat()) * spread;
        var local = new Vector3(MathF.Sin(tilt) * MathF.Cos(yaw), MathF.Sin(tilt) * MathF.Sin(yaw), MathF.Cos(tilt));
        _pos[i] = p.Position;
        _vel[i] = p.TransformDirection(local) * StartSpeed;
        _age[i] = 0;
        _life[i] = MathF.Max(0.01f, Lifetime * (0.8f + 0.4f * NextFloat()));
    }

    float NextFloat()
    {
        _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0x1000000;
    }

    internal override void PrepareDevice(IGraphicsDevice device)
    {
        if (_meshes == null) return;
        foreach (var m in _meshes) device.Prepare(m, Material ?? DefaultParticleMaterial);
    }

    internal override void Draw(IGraphicsDevice device, Camera camera, in RenderPass pass)
    {
        if (_alive == 0) return;
        _meshes ??= BuildMeshes(_pos.Length);
        // LastDrawnFrame is this frame's number during a draw.
        if (_drawFrame != LastDrawnFrame) { _drawFrame = LastDrawnFrame; _drawsThisFrame = 0; }
        var mesh = _meshes[_drawsThisFrame++ % _meshes.Length];
        // Camera right and up in the world: the first two columns of the world-to-camera rotation.
        var view = pass.View;
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        var verts = mesh.Vertices;
        var cols = mesh.Colors;
        for (int i = 0; i < _alive; i++)
        {
            float t = _age[i] / _life[i];
            float half = (StartSize + (EndSize - StartSize) * t) * 0.5f;
            var c = Color.Lerp(StartColor, EndColor, t);
            var r = right * half; var u = up * half;
            var p = _pos[i];
            int v = i * 4;
            verts[v] = p - r - u; verts[v + 1] = p - r + u; verts[v + 2] = p + r + u; verts[v + 3] = p + r - u;
            cols[v] = c; cols[v + 1] = c; cols[v + 2] = c; cols[v + 3] = c;
        }
        mesh.DrawTriangleCount = _alive * 2;
        mesh.MarkChanged(MeshChannels.Positions | MeshChannels.Colors);
        device.DrawMesh(mesh, Material ?? DefaultParticleMaterial, Matrix4x4.Identity, false);
    }

    static Material? _defaultMaterial;

    /// <summary>Soft white dots, alpha-blended; tint with the start and end colours.</summary>
    public static Material DefaultParticleMaterial => _defaultMaterial ??= new Material(Shader.Particles, "particles") { MainTexture = SoftDot };

    public static Texture SoftDot
    {
        get
        {
            if (_softDot != null) return _softDot;
            var t = new Texture("soft dot", 32, 32);
            for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                float dx = (x + 0.5f) / 16f - 1f, dy = (y + 0.5f) / 16f - 1f;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, a * a));
            }
            return _softDot = t;
        }
    }
}
