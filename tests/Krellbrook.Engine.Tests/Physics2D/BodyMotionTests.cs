/*
 * Steps small 2-D scenes in a headless host and checks the poses, contacts and log lines that come
 * out. Ball builds the falling scene for the first test, while the repeat test builds its own
 * scene in a fresh host for each run so that nothing carries over.
 */
using System.Numerics;
using Krellbrook.Engine.Physics2D;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Physics2D;

public sealed class BodyMotionTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().Build();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The floor spans y = -1.5 to -0.5, so a ball of radius 0.25 comes to rest with its centre
    /// near -0.25. The log sits on the floor, so its entries carry the floor's name.
    /// </summary>
    SceneObject Ball(Physics2DSystem system, List<string> contacts)
    {
        system.Gravity = new Vector2(0f, -10f);
        var floor = _t.Create("Floor");
        floor.Transform.Position = new Vector3(0f, -1f, 0f);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(10f, 1f);
        floor.AddComponent<ContactLog2D>().Into = contacts;
        var ball = _t.Create("Ball");
        ball.Transform.Position = new Vector3(0f, 2f, 5f);
        ball.AddComponent<Body2D>().Kind = Body2DKind.Dynamic;
        ball.AddComponent<CircleCollider2D>().Radius = 0.25f;
        return ball;
    }

    [Fact]
    public void A_dynamic_body_falls_onto_a_static_collider_and_writes_its_pose_back_keeping_its_depth()
    {
        var contacts = new List<string>();
        var ball = Ball(Physics2DSystem.AddTo(_t.Host), contacts);

        // The drop of 2.25 takes about 0.67 s at a gravity of 10, and 150 steps of 0.02 s leave
        // over 2 s to settle.
        _t.Frames(150, GameTime.FixedDeltaTime);

        var position = ball.Transform.Position;
        Assert.Equal(5f, position.Z);
        Assert.InRange(position.Y, -0.3f, -0.2f);
        // A single entry shows that lying on the floor does not count as beginning contact again.
        Assert.Equal(["hit:Floor"], contacts);
    }

    [Fact]
    public void Two_runs_of_the_same_scene_end_in_the_same_pose()
    {
        Vector3 Run()
        {
            using var t = HeadlessHost.Builder().Build();
            var system = Physics2DSystem.AddTo(t.Host);
            system.Gravity = new Vector2(0f, -10f);
            var ball = t.Create("Ball");
            ball.Transform.Position = new Vector3(0.3f, 2f, 0f);
            ball.AddComponent<Body2D>().Kind = Body2DKind.Dynamic;
            ball.AddComponent<CircleCollider2D>().Radius = 0.25f;
            var wedge = t.Create("Wedge");
            wedge.Transform.EulerAngles = new Vector3(0f, 0f, 20f);
            wedge.AddComponent<BoxCollider2D>().Size = new Vector2(6f, 0.5f);
            t.Frames(120, GameTime.FixedDeltaTime);
            return ball.Transform.Position;
        }

        // The comparison is exact, with no tolerance, so any difference in rounding between the
        // runs fails it.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_polygon_of_fewer_than_three_points_is_refused_with_a_log_line_and_the_rest_still_steps()
    {
        var system = Physics2DSystem.AddTo(_t.Host);
        _t.Create("Bad").AddComponent<PolygonCollider2D>().Points = [Vector2.Zero, Vector2.One];
        _t.Create("Good").AddComponent<CircleCollider2D>();

        _t.Frames(2, GameTime.FixedDeltaTime);

        // Only the circle is counted, so the refused polygon never became part of the world.
        Assert.Equal(1, system.ColliderCount);
        Assert.Contains(_t.Errors(), e => e.Contains("at least 3 points", StringComparison.Ordinal));
    }
}
