using System.Numerics;
using System.Runtime.InteropServices;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// One frame's shown visuals sorted by the pass that draws them: opaque solids (in scene order, merged ones
/// left to their batch), grounds, see-through solids far to near, and sprites and texts by sorting order then far to near.
/// </summary>
public sealed class VisualLists
{
    readonly List<MeshVisual> _opaque = new(256);
    readonly List<MeshVisual> _grounds = new(4);
    readonly List<Entry> _seeThrough = new(32);
    readonly List<Entry> _flat = new(32);

    public IReadOnlyList<MeshVisual> Opaque => _opaque;

    /// <summary>The opaque height fields.</summary>
    public IReadOnlyList<MeshVisual> Grounds => _grounds;

    public ReadOnlySpan<Entry> SeeThrough => CollectionsMarshal.AsSpan(_seeThrough);

    public ReadOnlySpan<Entry> Flat => CollectionsMarshal.AsSpan(_flat);

    /// <summary>The lighting shader's patterns the shown solids use, a bit per pattern number.</summary>
    public int Patterns { get; private set; }

    public void Fill(IReadOnlyList<Visual> visuals, StaticBatches batches, Vector3 eye)
    {
        _opaque.Clear();
        _grounds.Clear();
        _seeThrough.Clear();
        _flat.Clear();
        Patterns = 0;
        for (var i = 0; i < visuals.Count; i++)
        {
            var visual = visuals[i];
            if (!visual.IsShown)
                continue;
            switch (visual)
            {
                case MeshVisual mesh:
                    Patterns |= 1 << (mesh.Material is { } material ? LitShader.PatternOf(material.Pattern) : LitShader.PatternPlain);
                    if (mesh.SurfaceColor.A < 0.999f)
                        _seeThrough.Add(new Entry(mesh, Vector3.DistanceSquared(mesh.Transform.Position, eye), 0));
                    else if (mesh.Shape == MeshShape.HeightField)
                        _grounds.Add(mesh);
                    else if (!batches.IsMerged(mesh))
                        _opaque.Add(mesh);
                    break;
                case SpriteVisual or TextVisual:
                    _flat.Add(new Entry(visual, Vector3.DistanceSquared(visual.Transform.Position, eye), visual.SortingOrder));
                    break;
            }
        }
        SortFarFirst(CollectionsMarshal.AsSpan(_seeThrough));
        SortFarFirst(CollectionsMarshal.AsSpan(_flat));
    }

    /// <summary>Far to near, and by sorting order first: lower orders are drawn first, higher ones on top.</summary>
    static void SortFarFirst(Span<Entry> entries)
    {
        for (var i = 1; i < entries.Length; i++)
        {
            var entry = entries[i];
            var j = i - 1;
            while (j >= 0 && Before(entry, entries[j]))
            {
                entries[j + 1] = entries[j];
                j--;
            }
            entries[j + 1] = entry;
        }

        static bool Before(in Entry a, in Entry b) => a.Order != b.Order ? a.Order < b.Order : a.DistanceSquared > b.DistanceSquared;
    }

    public readonly record struct Entry(Visual Visual, float DistanceSquared, int Order);
}
