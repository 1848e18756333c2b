/*
 * Turns the wheel by its transform and compares the contacts logged with the order in which
 * sectors and pegs pass the top. The constructor adds the wheel's children in the order S0, P0,
 * S1, P1 and so on, with their logs all writing to one list. It gives the pointer a collider but
 * no body; each test adds a Body2D of the kind it needs and runs a frame before calling Turn.
 */
using System.Numerics;
using Krellbrook.Engine.Physics2D;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Physics2D;

/// <summary>
/// A wheel of eight sector triggers with a peg between each two sectors at the rim, turned by its transform
/// past a pointer at the top: the contacts the wheel's prizes and ting sounds rely on.
/// </summary>
public sealed class WheelContactTests : IDisposable
{
    const int Sectors = 8;
    const float Radius = 2f;
    readonly HeadlessHost _t = HeadlessHost.Builder().Build();
    readonly List<string> _contacts = [];
    readonly Transform _wheel;
    readonly SceneObject _pointer;

    public WheelContactTests()
    {
        Physics2DSystem.AddTo(_t.Host);
        _wheel = _t.Create("Wheel").Transform;
        _wheel.Object.AddComponent<Body2D>().Kind = Body2DKind.Kinematic;
        // Half a sector is 22.5°, so sector 0 covers 67.5° to 112.5° and the pointer at 90° starts
        // in its middle.
        var half = MathF.PI / Sectors;
        for (var i = 0; i < Sectors; i++)
        {
            // Sector i is a wedge around local +y, turned by -45° × i.
            var sector = _t.Create("S" + i, _wheel);
            sector.Transform.LocalEulerAngles = new Vector3(0f, 0f, -360f / Sectors * i);
            var wedge = sector.AddComponent<PolygonCollider2D>();
            wedge.IsTrigger = true;
            wedge.Points = [Vector2.Zero, Polar(Radius, MathF.PI / 2f - half), Polar(Radius, MathF.PI / 2f), Polar(Radius, MathF.PI / 2f + half)];
            sector.AddComponent<ContactLog2D>().Into = _contacts;

            // Peg i sits on the rim at the border between sector i and sector i + 1.
            var peg = _t.Create("P" + i, _wheel);
            // Peg 0 lies at 90 - 22.5 = 67.5°, and each further peg 45° clockwise from the last.
            // The distance of 1.8 matches the pointer's height, so the pegs strike it.
            peg.Transform.LocalPosition = new Vector3(Polar(Radius * 0.9f, MathF.PI / 2f - half - 2f * half * i), 0f);
            peg.AddComponent<CircleCollider2D>().Radius = 0.04f;
            peg.AddComponent<ContactLog2D>().Into = _contacts;
        }
        _pointer = _t.Create("Pointer");
        _pointer.Transform.Position = new Vector3(0f, Radius * 0.9f, 0f);
        _pointer.AddComponent<CircleCollider2D>().Radius = 0.05f;
    }

    public void Dispose() => _t.Dispose();

    static Vector2 Polar(float radius, float angle) => new(radius * MathF.Cos(angle), radius * MathF.Sin(angle));

    /// <summary>
    /// Angles are counted from 0, not from the wheel's present pose. The step count is rounded up
    /// and the last step cut short: 360° by 80° gives 80, 160, 240, 320 and 360.
    /// </summary>
    void Turn(float degrees, float degreesPerStep)
    {
        var steps = (int)MathF.Ceiling(degrees / degreesPerStep);
        for (var i = 1; i <= steps; i++)
        {
            _wheel.EulerAngles = new Vector3(0f, 0f, MathF.Min(degrees, i * degreesPerStep));
            _t.Frames(1, GameTime.FixedDeltaTime);
        }
        // Two more frames with the wheel at rest leave room for contacts from the last pose to be
        // reported.
        _t.Frames(2, GameTime.FixedDeltaTime);
    }

    /// <summary>
    /// A step of 80° is wider than a 45° sector, so whole sectors and pegs go by within one step
    /// and must still be reported in order.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(20f)]
    [InlineData(44f)]
    [InlineData(80f)]
    public void A_held_pointer_enters_every_sector_and_strikes_every_peg_in_ring_order(float degreesPerStep)
    {
        _pointer.AddComponent<Body2D>().Kind = Body2DKind.Held;
        _t.Frames(1, GameTime.FixedDeltaTime);

        Turn(360f, degreesPerStep);

        // Turning anticlockwise brings sector 1 under the pointer next, over the peg between 0 and 1.
        var expected = new List<string> { "trigger:S0" };
        // The last round, i = 8, adds peg 7 and then sector 0 again through the remainder, which
        // makes 17 entries for a full turn.
        for (var i = 1; i <= Sectors; i++)
        {
            expected.Add("hit:P" + (i - 1));
            expected.Add("trigger:S" + i % Sectors);
        }
        Assert.Equal(expected, _contacts);
    }

    [Theory]
    [InlineData(Body2DKind.Held, true)]
    [InlineData(Body2DKind.Dynamic, true)]
    [InlineData(Body2DKind.Static, false)]
    [InlineData(Body2DKind.Kinematic, false)]
    public void Only_a_pointer_that_the_physics_can_move_meets_the_turning_wheel(Body2DKind pointer, bool meets)
    {
        // The wheel is kinematic, and a static or kinematic pointer forms no contacts with it.
        // Held counts as movable here even though its transform keeps it in place.
        _pointer.AddComponent<Body2D>().Kind = pointer;
        _t.Frames(1, GameTime.FixedDeltaTime);

        Turn(90f, 5f);

        Assert.Equal(meets, _contacts.Count > 0);
    }

    [Fact]
    public void The_held_pointer_stays_where_its_transform_puts_it_however_the_pegs_push()
    {
        _pointer.AddComponent<Body2D>().Kind = Body2DKind.Held;
        _t.Frames(1, GameTime.FixedDeltaTime);

        Turn(720f, 30f);

        Assert.Equal(new Vector3(0f, Radius * 0.9f, 0f), _pointer.Transform.Position);
        // Two full turns past eight pegs give 16 strikes, one for each pass.
        Assert.Equal(Sectors * 2, _contacts.Count(c => c.StartsWith("hit:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Switched_off_and_destroyed_colliders_leave_the_world_and_report_nothing()
    {
        _pointer.AddComponent<Body2D>().Kind = Body2DKind.Held;
        _t.Frames(1, GameTime.FixedDeltaTime);
        var system = _t.Host.GetSystem<Physics2DSystem>()!;
        // Eight sectors, eight pegs and the pointer make 17.
        Assert.Equal(2 * Sectors + 1, system.ColliderCount);

        // Sector i is child 2i and peg i is child 2i + 1, because the constructor creates them in
        // pairs. Reordering that loop would break these lookups.
        _wheel.GetChild(2).Object.GetComponent<PolygonCollider2D>()!.Enabled = false;
        _t.Host.Destroy(_wheel.GetChild(3).Object);
        _t.Frames(1, GameTime.FixedDeltaTime);
        Assert.Equal(2 * Sectors - 1, system.ColliderCount);

        Turn(90f, 5f);

        // Sector 1 (child 2) is off and peg 1 (child 3) is gone.
        Assert.Equal(["trigger:S0", "hit:P0", "trigger:S2"], _contacts);
    }

    [Fact]
    public void A_listener_that_is_switched_off_hears_nothing_while_the_others_still_do()
    {
        _pointer.AddComponent<Body2D>().Kind = Body2DKind.Held;
        _wheel.GetChild(2).Object.GetComponent<ContactLog2D>()!.Enabled = false;
        _t.Frames(1, GameTime.FixedDeltaTime);

        Turn(60f, 5f);

        // Sector 1 does come under the pointer, but its log is off. Peg 1 would need 67.5°, so a
        // turn of 60° ends before it.
        Assert.Equal(["trigger:S0", "hit:P0"], _contacts);
    }
}
