/*
 * Plays platform, graphics host and graphics device in one object, so an engine can run its full
 * render path without a window. Both draw calls end in Drew, which a test class must implement to
 * record them; Prepare may be overridden too. Transforms and culling flags are dropped on the way.
 */
using Gravelrun.Platform.Backend;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Platform.Tests.Rendering.Behavior;

/// <summary>A headless backend whose device draws nothing; tests override what they want to write down.</summary>
abstract class HeadlessDeviceBackend : IPlatformBackend, IGraphicsHost, IGraphicsDevice
{
    double _time;
    /// <summary>
    /// Offers a device although IsHeadless is true, so that draw calls reach Drew.
    /// </summary>
    public IGraphicsDevice? Graphics => this;
    public bool IsHeadless => true;
    public int ScreenWidth => 1280;
    public int ScreenHeight => 720;
    public bool CloseRequested => false;
    public double RealTime => _time;
    public float FrameSeconds => 0.02f;
    public void PollInput(RawInput into) { }
    public void ApplyCursor(bool locked, bool visible) { }
    public void BeginFrame() { }
    /// <summary>
    /// Time moves only here, by 0.02 s a frame, so fifty frames make a second however long the test
    /// really takes.
    /// </summary>
    public void EndFrame() => _time += FrameSeconds;
    public void Dispose() { }
    public void BeginPass(in RenderPass pass) { }
    public virtual void Prepare(Mesh mesh, Material material) { }
    /// <summary>One draw: <paramref name="subMesh"/> is -1 for the whole mesh.</summary>
    protected abstract void Drew(Mesh mesh, int subMesh, Material material);
    /// <summary>
    /// Passes -1 so that a whole-mesh draw cannot be mistaken for submesh 0.
    /// </summary>
    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld, bool invertCulling) => Drew(mesh, -1, material);
    public void DrawSubMesh(Mesh mesh, int subMesh, Material material, in Matrix4x4 localToWorld, bool invertCulling) => Drew(mesh, subMesh, material);
    public void DrawBackground() { }
    public void EndPass() { }
    public void Release(Mesh mesh) { }
    public void Release(Texture texture) { }
    public bool SupportsDepthTextures => false;
    public int TrianglesThisFrame => 0;
    public int DrawCallsThisFrame => 0;
    public int UploadsThisFrame => 0;
}
