using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Rendering;

/// <summary>
/// Something a camera draws. Live renderers are culled per camera by layer and by their world bounds; each one
/// that survives gets its object's about-to-be-drawn callbacks (with <see cref="Camera.Current"/> set) and is
/// then drawn.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>The material drawn with (shared: edits show on every renderer using it).</summary>
    public Material? Material;
    /// <summary>Draw this renderer with its face culling reversed (on top of <see cref="GraphicsState.InvertCulling"/>).</summary>
    public bool InvertCulling;
    [NonSerialized] internal long LastDrawnFrame = -1;
    [NonSerialized] internal float SortDistance;
    /// <summary>The level-of-detail group this renderer is one level of; the group decides whether a camera draws it.</summary>
    [NonSerialized] internal LodGroup? Lod;

    public Material? SharedMaterial { get => Material; set => Material = value; }

    /// <summary>The box the renderer occupies in the world, for culling.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Whether any camera drew it this frame or last.</summary>
    public bool IsVisible => LastDrawnFrame >= 0 && OwnerOrNull != null && Engine.Time.FrameCount - LastDrawnFrame <= 1;

    /// <summary>Whether the camera would draw this renderer: it is live, in the camera's mask, the level of detail
    /// the camera picks of its group (if it has one) and inside its view.</summary>
    public bool IsVisibleFrom(Camera camera) =>
        IsLive && (camera.CullingMask & (1 << (Owner.Layer & 31))) != 0 && (Lod == null || Lod.Selects(this, camera)) && camera.CanSee(WorldBounds);

    /// <summary>Whether a frustum of a camera with that mask keeps this renderer (the render loop's test).</summary>
    internal bool PassesCull(int cullingMask, in Frustum frustum) =>
        (cullingMask & (1 << (Owner.Layer & 31))) != 0 && frustum.Intersects(WorldBounds);

    /// <summary>Issues the draw calls for one camera's pass.</summary>
    internal abstract void Draw(IGraphicsDevice device, Camera camera, in RenderPass pass);

    /// <summary>Per-frame work before any camera renders (particles simulate here).</summary>
    internal virtual void PrepareFrame(float deltaTime) { }
    internal virtual bool NeedsFramePreparation => false;
    /// <summary>Once, in the first frame the renderer is live in a window: upload what it will draw.</summary>
    internal virtual void PrepareDevice(IGraphicsDevice device) { }
    /// <summary>True for renderers that count the pixels of their own parts (see <see cref="RenderSystem.CountDrawArea"/>).</summary>
    internal virtual bool CountsOwnArea => false;

    internal override void BecameLive() => RenderSystem.For(Engine).AddRenderer(this);
    internal override void BecameDormant() => RenderSystem.For(Engine).RemoveRenderer(this);
}
