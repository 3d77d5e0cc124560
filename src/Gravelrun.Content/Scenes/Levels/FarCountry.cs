using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Scenes.Levels;

/// <summary>The coarse ground: blocks of chunks, each piece with its square. A running level's
/// <see cref="GroundCover"/> takes away the chunks under its own ground; a block with none taken draws whole.</summary>
public sealed class FarCountry : Behaviour
{
    readonly List<(MeshRenderer Renderer, Vector2 Min, Vector2 Max)> _chunks = new();
    readonly List<int> _covers = new();
    readonly List<(MeshRenderer Whole, Vector2 Min, Vector2 Max, int First, int Count)> _blocks = new();

    /// <summary>The chunks (drawn while their block is partly covered).</summary>
    public IReadOnlyList<(MeshRenderer Renderer, Vector2 Min, Vector2 Max)> Chunks => _chunks;

    /// <summary>Every piece that can be drawn, blocks and chunks, with its square.</summary>
    public IEnumerable<(MeshRenderer Renderer, Vector2 Min, Vector2 Max)> Pieces
    {
        get
        {
            foreach (var b in _blocks) yield return (b.Whole, b.Min, b.Max);
            foreach (var c in _chunks) yield return c;
        }
    }

    internal void Add(MeshRenderer r, Vector2 min, Vector2 max)
    {
        _chunks.Add((r, min, max));
        _covers.Add(0);
    }

    internal void AddBlock(MeshRenderer whole, Vector2 min, Vector2 max, int first, int count) =>
        _blocks.Add((whole, min, max, first, count));

    /// <summary>Switches a piece on or off with its coarser levels of detail.</summary>
    static void Show(MeshRenderer piece, bool on)
    {
        if (piece.GetComponent<LodGroup>() is { } lod)
            foreach (var r in lod.Renderers) r.Enabled = on;
        else piece.Enabled = on;
    }

    /// <summary>Takes away (or gives back, with <paramref name="covered"/> false) every chunk inside the rectangle.</summary>
    public void Cover(Vector2 min, Vector2 max, bool covered)
    {
        for (int i = 0; i < _chunks.Count; i++)
        {
            var c = _chunks[i];
            if (c.Min.X < min.X - 1e-3f || c.Max.X > max.X + 1e-3f || c.Min.Y < min.Y - 1e-3f || c.Max.Y > max.Y + 1e-3f) continue;
            _covers[i] = Math.Max(0, _covers[i] + (covered ? 1 : -1));
        }
        foreach (var b in _blocks)
        {
            bool any = false;
            for (int i = b.First; i < b.First + b.Count; i++) any |= _covers[i] > 0;
            Show(b.Whole, !any);
            for (int i = b.First; i < b.First + b.Count; i++) _chunks[i].Renderer.Enabled = any && _covers[i] == 0;
        }
    }
}
