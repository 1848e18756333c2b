/*
 * Fills MovingBatches with solids over hand-made meshes and reads back how they were grouped. Add
 * takes a visual, its unit mesh, a placement and whether it is far, and answers whether the solid
 * was taken into a group. Filled then lists the groups in use, and Clear empties them for the next
 * frame. The near mesh has four vertices and the far one three, so a group's capacity tells which
 * of the two it draws.
 */
using System.Numerics;
using Krellbrook.Desktop.Rendering;
using Krellbrook.Engine.Rendering;
using Krellbrook.Testing;
using Color = Krellbrook.Engine.Rendering.Color;

namespace Krellbrook.Desktop.Tests.Rendering;

/// <summary>Which moving solids share a draw: the same look and the same unit mesh, and only ones whose mesh is kept.</summary>
public sealed class MovingBatchesTests : IDisposable
{
    static MeshData Quad() => new(
        [new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 1f, 0f), new(0f, 1f, 0f)],
        [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        [0, 1, 2, 0, 2, 3]);

    readonly HeadlessHost _t = HeadlessHost.Builder().WithEngineComponents().Build();
    readonly MovingBatches _batches = new();
    readonly UploadedMesh _unit = new(default, Vector3.Zero, 1f) { Data = Quad() };

    // Another shape or size: its own mesh, though it holds the same numbers.
    readonly UploadedMesh _otherUnit = new(default, Vector3.Zero, 1f) { Data = Quad() };

    public void Dispose()
    {
        // The batches are let go before the host whose visuals were added to them.
        _batches.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// Makes a new visual on each call, so solids that share a group do so by their look and mesh,
    /// not by being the same object.
    /// </summary>
    MeshVisual Solid(Color color)
    {
        var visual = _t.Create("coin").AddComponent<MeshVisual>();
        visual.Shape = MeshShape.Cylinder;
        visual.Color = color;
        return visual;
    }

    [Fact]
    public void Alike_solids_gather_in_one_group_and_a_new_colour_or_mesh_starts_another()
    {
        for (var i = 0; i < 5; i++)
            Assert.True(_batches.Add(Solid(Color.White), _unit, Matrix4x4.CreateTranslation(i, 0f, 0f), Vector3.One));
        Assert.True(_batches.Add(Solid(new Color(1f, 0.8f, 0.1f)), _unit, Matrix4x4.Identity, Vector3.One));
        Assert.True(_batches.Add(Solid(Color.White), _otherUnit, Matrix4x4.Identity, Vector3.One));

        Assert.Equal([5, 1, 1], _batches.Filled.Select(g => g.Members.Count));
        // A group holds as many whole copies as fit the vertex limit of one mesh, here four
        // vertices each.
        Assert.Equal(MeshData.MaxVertices / 4, _batches.Filled[0].MaxMembers);
    }

    [Fact]
    public void Far_solids_are_placed_from_their_far_copy_in_a_group_of_their_own()
    {
        var far = new MeshData([new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f)], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2]);
        // The copy keeps the same near Data object and only adds a far one, so its near solids can
        // still join those of the plain unit.
        var unit = _unit with { FarData = far };
        for (var i = 0; i < 3; i++)
            Assert.True(_batches.Add(Solid(Color.White), unit, Matrix4x4.CreateTranslation(i, 0f, 0f), Vector3.One, far: i > 0));
        // A shape without a far copy stays with the near ones, however far.
        Assert.True(_batches.Add(Solid(Color.White), _unit, Matrix4x4.Identity, Vector3.One, far: true));

        // The near group holds the first solid of the loop and the one without a far copy. The far
        // group holds the loop's other two.
        Assert.Equal([2, 2], _batches.Filled.Select(g => g.Members.Count));
        Assert.Equal(MeshData.MaxVertices / 4, _batches.Filled[0].MaxMembers);
        Assert.Equal(MeshData.MaxVertices / 3, _batches.Filled[1].MaxMembers);
    }

    [Fact]
    public void A_solid_without_a_kept_mesh_is_left_to_be_drawn_alone_and_clearing_empties_every_group()
    {
        // This mesh was uploaded without keeping its Data, so there are no vertices to copy into a
        // shared draw and Add refuses it.
        Assert.False(_batches.Add(Solid(Color.White), new UploadedMesh(default, Vector3.Zero, 1f), Matrix4x4.Identity, Vector3.One));
        Assert.True(_batches.Add(Solid(Color.White), _unit, Matrix4x4.Identity, Vector3.One));

        _batches.Clear();

        Assert.Empty(_batches.Filled);
        Assert.True(_batches.Add(Solid(Color.White), _unit, Matrix4x4.Identity, Vector3.One));
        // One member, not two: the group made after clearing doesn't bring back the solid from
        // before.
        Assert.Single(Assert.Single(_batches.Filled).Members);
    }
    [Fact]
    public void A_solid_crossing_to_its_far_copy_finds_its_group_made_and_allocates_nothing()
    {
        var far = new MeshData([new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f)], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2]);
        var unit = _unit with { FarData = far };
        var solid = Solid(Color.White);
        var isFar = false;
        // Reads isFar at each call, so flipping the variable later turns the same frame into one
        // with the solid far off.
        void Frame()
        {
            _batches.Clear();
            _batches.Add(solid, unit, Matrix4x4.Identity, Vector3.One, isFar);
        }

        Allocations.Settle(Frame, 60);
        isFar = true;

        // No warm-up here: the first far frame must be among those measured, as that is where a
        // group made late would allocate.
        Assert.Equal(0, Allocations.Of(Frame, times: 10, warmUp: 0));
        // Capacity for three-vertex copies proves that the measured frames did use the far group.
        Assert.Equal(MeshData.MaxVertices / 3, Assert.Single(_batches.Filled).MaxMembers);
    }
}
