using System.Numerics;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Desktop.Rendering;

/// <summary>The shadow pass: the solids near the view drawn into the sun's shadow map, before the view itself.</summary>
public sealed class ShadowPass(ShadowMap map, SolidPlacement placement, StaticBatches batches) : IDisposable
{
    readonly MovingBatches _moving = new();

    /// <summary>Half the side of the square of ground the shadow map covers, in metres.</summary>
    const float Reach = 40f;

    Vector3 _focus;
    Vector3 _eye;

    public ShadowMap Map => map;

    /// <summary>Whether this frame's map was drawn (the view then lights the sun through it).</summary>
    public bool Ready { get; private set; }

    /// <summary>Shadow casters drawn into the map this frame.</summary>
    public int Casters { get; private set; }

    /// <summary>Draw calls into the map this frame.</summary>
    public int Calls { get; private set; }

    /// <summary>Triangles sent into the map this frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>
    /// Starts this frame's map of <paramref name="size"/> pixels over the ground ahead of the view, seen from
    /// <paramref name="sun"/>; false (and no map this frame) at size 0, without a sun or when the map can't be made.
    /// </summary>
    public bool Begin(int size, in FrameView view, LightSource? sun)
    {
        Ready = false;
        Casters = Calls = Triangles = 0;
        _eye = view.Eye;
        _focus = view.Eye + view.Forward * (Reach * 0.6f);
        // A quality level without a map holds none, though an earlier level had one.
        if (size <= 0)
            map.Release();
        return size > 0 && sun is not null && map.Begin(size, _focus, SceneLights.SunDirection(sun), Reach);
    }

    /// <summary>Makes the merged groups of the solids ahead of their first sight (see <see cref="MovingBatches.Prepare"/>).</summary>
    public void Prepare(IReadOnlyList<Visual> visuals) => _moving.Prepare(visuals, placement.Meshes);

    /// <summary>The same for the solids of a scene not shown yet.</summary>
    public void PrepareAhead(IReadOnlyList<Visual> visuals) => _moving.PrepareAhead(visuals, placement.Meshes);

    /// <summary>Draws the casters into the map started by <see cref="Begin"/> and ends it.</summary>
    public void DrawCasters(IReadOnlyList<Visual> visuals, DrawRecorder? recorder)
    {
        for (var i = 0; i < visuals.Count; i++)
        {
            if (visuals[i] is not MeshVisual { IsShown: true, CastsShadows: true } mesh || mesh.Shape == MeshShape.HeightField
                || mesh.SurfaceColor.A < 0.999f || batches.IsMerged(mesh))
                continue;
            var matrix = placement.Matrix(mesh, out var uploaded, out _, out var reach);
            if (!Near(matrix.Translation, reach))
                continue;
            // Far copies where the view draws them, so a solid shadows itself by the shape it is drawn with.
            if (!_moving.Add(mesh, uploaded, matrix, Vector3.One, StaticBatches.IsFar(_eye, matrix.Translation, reach)))
                Draw(uploaded.Mesh, matrix, recorder);
        }
        var groups = _moving.Filled;
        for (var g = 0; g < groups.Count; g++)
        {
            var members = groups[g].Members;
            if (members.Count < MovingBatches.MinMembers)
            {
                foreach (var (_, unit, world, _) in members)
                    Draw(unit.Mesh, world, recorder);
                continue;
            }
            while (members.Count > 0)
            {
                var count = Math.Min(groups[g].MaxMembers, members.Count);
                Draw(groups[g].Fill(count), Matrix4x4.Identity, recorder);
                Casters += count - 1;
                members.RemoveRange(0, count);
            }
        }
        _moving.Clear();
        var merged = batches.Batches;
        for (var i = 0; i < merged.Count; i++)
        {
            // An index loop: a foreach over the read-only list would box its enumerator every frame.
            var batch = merged[i];
            if (batch.Look.CastsShadows && Near(batch.Mesh.Centre, batch.Mesh.Radius))
                Draw(batch.MeshFor(_eye).Mesh, Matrix4x4.Identity, recorder);
        }
        map.End();
        Ready = true;
    }

    /// <summary>
    /// Whether a caster's sphere can darken the map: near the view, and across the sun's view of the map's
    /// square (a caster beside that square writes no texel of it, however near it stands).
    /// </summary>
    bool Near(Vector3 centre, float radius)
    {
        var offset = centre - _focus;
        if (new Vector2(offset.X, offset.Z).Length() > Reach * 1.5f + radius)
            return false;
        return ShadowMap.Touches(map.LightMatrix, Reach, centre, radius);
    }

    public void Dispose() => _moving.Dispose();

    void Draw(Raylib_cs.Mesh mesh, Matrix4x4 world, DrawRecorder? recorder)
    {
        map.Draw(mesh, world);
        recorder?.Draw(DrawPass.Shadow, mesh, world, Raylib_cs.Color.White);
        Casters++;
        Calls++;
        Triangles += mesh.TriangleCount;
    }
}
