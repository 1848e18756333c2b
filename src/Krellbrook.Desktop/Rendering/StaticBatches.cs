using System.Numerics;
using System.Runtime.InteropServices;
using Krellbrook.Engine.Rendering;
using Raylib_cs;
using EngineColor = Krellbrook.Engine.Rendering.Color;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// Solids that stay put, merged into one mesh per look and patch of ground so that a level's props cost a
/// few draw calls instead of one each. A solid counts as staying put once its object has not moved for
/// <see cref="SettleFrames"/> frames; when a merged solid moves, changes its look or goes, its whole batch
/// is split up again and its solids are drawn one by one until they settle once more. A solid that moves,
/// blinks or changes after it had settled is drawn on its own from then on, so that it does not make its
/// batch be built again and again.
/// </summary>
public sealed unsafe class StaticBatches : IDisposable
{
    /// <summary>Frames a solid must stand still before it is merged.</summary>
    public const int SettleFrames = 30;

    /// <summary>Side of the square patches of ground that batches are split by, in metres, so that culling still works.</summary>
    public const float PatchSize = 60f;

    /// <summary>Metres from the eye to the nearest of a batch beyond which its far copy, of fewer triangles, is drawn.</summary>
    public const float FarDistance = 60f;

    readonly MeshLibrary _meshes;
    readonly Dictionary<MeshVisual, Track> _tracks = new(256);
    readonly Dictionary<MeshVisual, Batch> _memberOf = new(256);
    readonly HashSet<MeshVisual> _restless = new(64);
    readonly List<MeshVisual> _gone = new(64);
    readonly List<MeshVisual> _expected = [];
    readonly Dictionary<(Look Look, int X, int Z), List<MeshVisual>> _mergeGroups = new(64);
    readonly Stack<List<MeshVisual>> _spareLists = new(64);
    readonly List<MeshVisual> _mergeSolids = new(64);
    readonly List<BatchGeometry.Part> _mergeParts = new(64);
    readonly List<Batch> _batches = new(32);
    readonly MergedMeshBuilder _near = new();
    readonly MergedMeshBuilder _far = new();
    int _frame;
    int _lastLoose = -1;
    int _lastMerge = -SettleFrames;

    public StaticBatches(MeshLibrary meshes) => _meshes = meshes;

    /// <summary>The merged meshes in use.</summary>
    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>Whether a sphere at <paramref name="centre"/> of <paramref name="radius"/> is far enough from <paramref name="eye"/> to be drawn from far copies.</summary>
    public static bool IsFar(Vector3 eye, Vector3 centre, float radius) => Vector3.Distance(eye, centre) - radius >= FarDistance;

    /// <summary>Whether <paramref name="visual"/> is drawn as part of a batch (and so not on its own).</summary>
    public bool IsMerged(MeshVisual visual) => _memberOf.ContainsKey(visual);

    /// <summary>What a solid looks like to the shader: solids that look the same can share a draw.</summary>
    public static Look LookOf(MeshVisual visual)
    {
        var material = visual.Material;
        var second = (material?.SecondColor ?? EngineColor.Grey) * visual.Color;
        return new Look(visual.SurfaceColor, second, material is null ? LitShader.PatternPlain : LitShader.PatternOf(material.Pattern), material?.Glow ?? 0f, visual.CastsShadows);
    }

    /// <summary>Once a frame before drawing: splits batches whose solids changed, notes which solids stand still and merges the settled ones.</summary>
    public void Update(IReadOnlyList<Visual> visuals)
    {
        _frame++;
        for (var i = _batches.Count - 1; i >= 0; i--)
        {
            if (_batches[i].Changed() is { } changed)
            {
                _restless.Add(changed);
                Dissolve(i);
            }
        }
        var loose = 0;
        for (var i = 0; i < visuals.Count; i++)
        {
            if (visuals[i] is not MeshVisual mesh || mesh.Shape == MeshShape.HeightField || _memberOf.ContainsKey(mesh) || _restless.Contains(mesh))
                continue;
            ref var track = ref CollectionsMarshal.GetValueRefOrAddDefault(_tracks, mesh, out _);
            track.Seen = _frame;
            if (!Mergeable(mesh))
            {
                // Hidden or see-through now: one that had settled blinks, and stays apart.
                if (track.Still >= SettleFrames)
                    _restless.Add(mesh);
                track.Still = 0;
                continue;
            }
            var transform = mesh.Transform;
            // Reading the pose brings the world pose up to date, so the next move marks the object again.
            _ = transform.Position;
            var signature = new Signature(mesh);
            if (transform.HasChanged || signature != track.Signature)
            {
                if (track.Still >= SettleFrames)
                    _restless.Add(mesh);
                transform.HasChanged = false;
                track.Signature = signature;
                track.Still = 0;
            }
            else if (track.Still < SettleFrames)
            {
                track.Still++;
            }
            if (track.Still >= SettleFrames)
                loose++;
        }
        if (_expected.Count > 0)
            ForgetUnseen();
        if (_frame % 600 == 0)
            Prune();
        // Merging costs an upload, so it waits while solids are still settling one after another.
        if (loose >= 2 && loose != _lastLoose && _frame - _lastMerge >= SettleFrames)
        {
            Merge(visuals);
            _lastMerge = _frame;
            _lastLoose = loose;
        }
    }

    /// <summary>
    /// In a frame before a scene is shown: makes room for its solids' tracks, as its first <see cref="Update"/> would,
    /// without touching them. Those the next <see cref="Update"/> does not meet (the scene was thrown away) are forgotten.
    /// </summary>
    public void Expect(IReadOnlyList<MeshVisual> visuals)
    {
        _tracks.EnsureCapacity(_tracks.Count + visuals.Count);
        for (var i = 0; i < visuals.Count; i++)
        {
            var mesh = visuals[i];
            if (mesh.Shape == MeshShape.HeightField || _memberOf.ContainsKey(mesh) || _restless.Contains(mesh) || !_tracks.TryAdd(mesh, new Track { Seen = _frame }))
                continue;
            _expected.Add(mesh);
        }
    }

    /// <summary>Solids followed so far, to see whether they stand still.</summary>
    internal int Tracked => _tracks.Count;

    void ForgetUnseen()
    {
        foreach (var mesh in _expected)
            if (_tracks.TryGetValue(mesh, out var track) && track.Seen != _frame)
                _tracks.Remove(mesh);
        _expected.Clear();
    }

    public void Dispose()
    {
        for (var i = _batches.Count - 1; i >= 0; i--)
            Dissolve(i);
        _tracks.Clear();
        _restless.Clear();
        _expected.Clear();
    }

    static bool Mergeable(MeshVisual mesh) =>
        mesh.IsShown && mesh.Shape != MeshShape.HeightField && mesh.SurfaceColor.A >= 0.999f && !mesh.IsDestroyed;

    // The groups, lists and parts of a merge are kept from one to the next: a level merges again whenever
    // solids settle (a coin taken, a prop pushed), and only the batches it makes are new.
    void Merge(IReadOnlyList<Visual> visuals)
    {
        var groups = _mergeGroups;
        for (var i = 0; i < visuals.Count; i++)
        {
            if (visuals[i] is not MeshVisual mesh || !Mergeable(mesh) || _memberOf.ContainsKey(mesh)
                || !_tracks.TryGetValue(mesh, out var track) || track.Still < SettleFrames)
                continue;
            var position = mesh.Transform.Position;
            var key = (LookOf(mesh), (int)MathF.Floor(position.X / PatchSize), (int)MathF.Floor(position.Z / PatchSize));
            if (!groups.TryGetValue(key, out var list))
                groups[key] = list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<MeshVisual>(16);
            list.Add(mesh);
        }
        var solids = _mergeSolids;
        var parts = _mergeParts;
        foreach (var ((look, _, _), members) in groups)
        {
            if (members.Count < 2)
                continue;
            solids.Clear();
            parts.Clear();
            foreach (var mesh in members)
            {
                var matrix = SolidPlacement.UnitMatrix(mesh, _meshes, out var unit, out var size, out _);
                if (unit.Data is null)
                    continue;
                solids.Add(mesh);
                parts.Add(new BatchGeometry.Part(unit.Data, unit.FarData, matrix, size));
            }
            var start = 0;
            while (start < parts.Count)
            {
                var merged = BatchGeometry.Build(parts, start, _near, _far);
                if (merged.Count >= 2)
                {
                    var far = merged.Far is { } farMesh ? Upload(farMesh, merged.FarPattern!) : null;
                    Add(new Batch(Upload(merged.Near, merged.NearPattern), far, look, solids, start, merged.Count));
                }
                start += Math.Max(1, merged.Count);
            }
        }
        foreach (var list in groups.Values)
        {
            list.Clear();
            _spareLists.Push(list);
        }
        groups.Clear();
        solids.Clear();
        parts.Clear();
    }

    void Add(Batch batch)
    {
        _batches.Add(batch);
        foreach (var member in batch.Members)
            _memberOf[member.Visual] = batch;
    }

    void Dissolve(int index)
    {
        var batch = _batches[index];
        _batches.RemoveAt(index);
        foreach (var member in batch.Members)
        {
            _memberOf.Remove(member.Visual);
            _tracks.Remove(member.Visual);
        }
        Raylib.UnloadMesh(batch.Mesh.Mesh);
        if (batch.Far is { } far)
            Raylib.UnloadMesh(far.Mesh);
        _lastLoose = -1;
    }

    void Prune()
    {
        foreach (var (visual, track) in _tracks)
            if (track.Seen != _frame || visual.IsDestroyed)
                _tracks.Remove(visual);
        // A loop rather than RemoveWhere, whose predicate would be made on the first prune of a level.
        foreach (var visual in _restless)
            if (visual.IsDestroyed)
                _gone.Add(visual);
        foreach (var visual in _gone)
            _restless.Remove(visual);
        _gone.Clear();
    }

    static UploadedMesh Upload(MeshData data, Vector3[] pattern) =>
        new(MeshLibrary.UploadStatic(data, pattern), data.Centre, data.Radius);

    /// <summary>What the shader needs of a solid's look.</summary>
    public readonly record struct Look(EngineColor Surface, EngineColor Second, int Pattern, float Glow, bool CastsShadows);

    /// <summary>What of a solid, besides its pose, would change its merged mesh.</summary>
    internal readonly record struct Signature(MaterialAsset? Material, EngineColor Color, MeshShape Shape, Vector3 Size, bool CastsShadows)
    {
        public Signature(MeshVisual mesh)
            : this(mesh.Material, mesh.Color, mesh.Shape, mesh.Size, mesh.CastsShadows)
        {
        }
    }

    struct Track
    {
        public int Still;
        public int Seen;
        public Signature Signature;
    }

    /// <summary>One merged mesh: its look and the solids in it, with what each looked like when merged.</summary>
    public sealed class Batch
    {
        internal Batch(UploadedMesh mesh, UploadedMesh? far, Look look, List<MeshVisual> solids, int start, int count)
        {
            Mesh = mesh;
            Far = far;
            Look = look;
            Members = new Member[count];
            for (var i = 0; i < count; i++)
            {
                var solid = solids[start + i];
                Members[i] = new Member(solid, new Signature(solid), solid.Material?.Color ?? EngineColor.White, solid.Material?.SecondColor ?? EngineColor.Grey);
            }
        }

        public UploadedMesh Mesh { get; }

        /// <summary>The batch with fewer triangles, for an eye at least <see cref="FarDistance"/> from all of it; null when no solid of it has a far copy.</summary>
        public UploadedMesh? Far { get; }

        public Look Look { get; }

        /// <summary>The mesh to draw for an eye at <paramref name="eye"/>.</summary>
        public UploadedMesh MeshFor(Vector3 eye) => Far is { } far && IsFar(eye, Mesh.Centre, Mesh.Radius) ? far : Mesh;
        internal Member[] Members { get; }

        /// <summary>The first solid that is no longer shown, unmoved and unchanged; null while the batch holds.</summary>
        internal MeshVisual? Changed()
        {
            foreach (var member in Members)
            {
                var visual = member.Visual;
                if (visual.IsDestroyed || !visual.IsShown || new Signature(visual) != member.Signature)
                    return visual;
                var material = visual.Material;
                if ((material?.Color ?? EngineColor.White) != member.MaterialColor || (material?.SecondColor ?? EngineColor.Grey) != member.MaterialSecond)
                    return visual;
                var transform = visual.Transform;
                _ = transform.Position;
                if (transform.HasChanged)
                    return visual;
            }
            return null;
        }
    }

    internal readonly record struct Member(MeshVisual Visual, Signature Signature, EngineColor MaterialColor, EngineColor MaterialSecond);
}
