using System.Globalization;
using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Physics;
using Krellbrook.Game.Content;
using Krellbrook.Game.Level;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Services;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Testing;

/// <summary>
/// Drives the player's car along its level's <see cref="LevelRoute"/> as a player would: throttle, steering
/// and the brake key written into the input state from <see cref="InputSource.Test"/>, one frame at a time.
/// It only reads where the car is and how fast it goes; the car's drive and physics do the rest.
/// </summary>
/// <remarks>
/// The level benchmark drives with it too, so it uses the engine and the game only. Frames are
/// <see cref="FrameSeconds"/> long: one fixed step each, the same in every run.
/// </remarks>
public sealed class Autopilot
{
    public const float FrameSeconds = 1f / 50f;

    /// <summary>How a drive ended.</summary>
    public enum Ending
    {
        /// <summary>The car reached the finish and the level was paid and recorded done.</summary>
        Finished,

        /// <summary>The car touched a fatal obstacle.</summary>
        HitObstacle,

        /// <summary>A mine went off under a wheel.</summary>
        MineDamage,

        /// <summary>Level play failed the level for another reason (its health ran out).</summary>
        Failed,

        /// <summary>The car reached the finish but the level was not recorded done.</summary>
        NotRecorded,

        /// <summary>The time limit passed first.</summary>
        TimedOut,
    }

    /// <summary>How a drive ended and where the car was then.</summary>
    /// <param name="Ending">How it ended.</param>
    /// <param name="Seconds">Game seconds from the start of the drive to the finish, or to the end when it did not finish.</param>
    /// <param name="Along">Metres along the route at the end.</param>
    /// <param name="Aside">Metres off the route at the end, positive to the right.</param>
    /// <param name="Speed">The car's speed at the end, m/s.</param>
    /// <param name="Length">The route's length, m.</param>
    /// <param name="Position">The car's world position at the end.</param>
    /// <param name="FarthestAside">The farthest the car strayed from the route.</param>
    /// <param name="LeastHealth">The lowest the level's health fell.</param>
    /// <param name="NearestObstacle">The fatal obstacle nearest the car at the end.</param>
    public readonly record struct Outcome(
        Ending Ending, float Seconds, float Along, float Aside, float Speed, float Length, Vector3 Position,
        float FarthestAside, float LeastHealth, string NearestObstacle)
    {
        public override string ToString() => string.Create(
            CultureInfo.InvariantCulture,
            $"{Ending} after {Seconds:0.0} s at {Along:0.0} of {Length:0.0} m along the route, {Aside:0.00} m aside, {Speed:0.0} m/s, at {Position}; farthest aside {FarthestAside:0.00} m, least health {LeastHealth:0}, nearest obstacle {NearestObstacle}");
    }

    /// <summary>Game time allowed for the opening orbit to hand over the driving panel (it does at 7 s).</summary>
    public const float OrbitLimitSeconds = 10f;

    /// <summary>Game time allowed after the finish for the level to be paid and recorded (it is at 2 s).</summary>
    const float CompletionLimitSeconds = 4f;

    // Pure pursuit: aim at the point of the line this far beyond the car's own point, more when faster.
    const float LookAhead = 6f;
    const float LookAheadPerSpeed = 0.3f;

    // Full steering for a target this many degrees off the nose.
    const float FullSteerDegrees = 20f;

    // Cruise speed on the straight; less on a bend ahead and while steering hard.
    const float CruiseSpeed = 13f;
    const float BendSpeedLoss = 6f;
    const float BendDegreesForFullLoss = 45f;
    const float BendProbe = 18f;
    const float CoastMargin = 1f;
    const float BrakeMargin = 3f;
    const float PartThrottle = 0.3f;

    readonly GameHost _host;
    readonly InputState _input;
    readonly GamePlay _play;
    readonly LevelRoute _route;
    readonly SceneObject _car;
    readonly PhysicsBody _body;
    readonly List<SceneObject> _obstacles = [];
    readonly string _doneKey;
    bool _throughFinish;

    Autopilot(GameHost host, InputService input, GamePlay play, LevelRoute route, SceneObject car, PhysicsBody body, string doneKey)
    {
        _host = host;
        _input = input.State;
        _play = play;
        _route = route;
        _car = car;
        _body = body;
        _doneKey = doneKey;
    }

    /// <summary>The route being driven.</summary>
    public LevelRoute Route => _route;

    /// <summary>Where the car was at the last <see cref="Steer"/>: metres along the route.</summary>
    public float Along { get; private set; }

    /// <summary>Metres off the route at the last <see cref="Steer"/>, positive to the right.</summary>
    public float Aside { get; private set; }

    /// <summary>The car's speed in m/s at the last <see cref="Steer"/>.</summary>
    public float Speed { get; private set; }

    /// <summary>
    /// Picks level <paramref name="level"/> of mode <paramref name="mode"/> as the menu does, loads the mode
    /// scene through the catalog and runs the frame that builds it and the one that starts it.
    /// </summary>
    /// <exception cref="InvalidOperationException">The scene, its level, its route or its car is missing; the message says which.</exception>
    public static Autopilot Enter(GameHost host, int mode, int level)
    {
        ArgumentNullException.ThrowIfNull(host);
        var scene = string.Concat("mode", mode.ToString(CultureInfo.InvariantCulture));
        var input = host.GetSystem<InputService>() ?? throw new InvalidOperationException("the host has no input service");
        // Hands off through the opening orbit, whatever an earlier drive in this host left held.
        input.State.Release(InputSource.Test);
        GameManager.Level_Number = level;
        GameManager.modename = scene;
        if (!host.LoadScene(scene))
            throw new InvalidOperationException($"the catalog has no scene '{scene}'");
        host.RunFrame(FrameSeconds);
        host.RunFrame(FrameSeconds);
        return Attach(host, mode, level);
    }

    /// <summary>Takes over the car of level <paramref name="level"/> of mode <paramref name="mode"/>, already loaded and started (in a window, say).</summary>
    /// <exception cref="InvalidOperationException">The scene is not the active one, or its level controller, route or car is missing; the message says which.</exception>
    public static Autopilot Attach(GameHost host, int mode, int level)
    {
        ArgumentNullException.ThrowIfNull(host);
        var scene = string.Concat("mode", mode.ToString(CultureInfo.InvariantCulture));
        var input = host.GetSystem<InputService>() ?? throw new InvalidOperationException("the host has no input service");
        if (host.ActiveSceneName != scene)
            throw new InvalidOperationException($"'{scene}' did not load; '{host.ActiveSceneName}' is active");
        var play = host.FindFirst<GamePlay>() ?? throw new InvalidOperationException($"'{scene}' has no level controller");
        var route = host.FindFirst<LevelRoute>() ?? throw new InvalidOperationException($"level {level} of '{scene}' has no route");
        if (route.Waypoints.Length < 2)
            throw new InvalidOperationException($"level {level} of '{scene}' has a route of {route.Waypoints.Length} points");
        var car = play.car.IsAlive() ? play.car : throw new InvalidOperationException($"'{scene}' built no car");
        var body = car.GetComponent<PhysicsBody>() ?? throw new InvalidOperationException($"the car '{car.Name}' has no body");
        return new Autopilot(host, input, play, route, car, body, SettingKeys.LevelDone(scene, level));
    }

    /// <summary>True once the opening orbit has handed over: the driving panel shows.</summary>
    public bool DrivingPanelShown => _play.GamePlayPanel is { } panel && panel.IsAlive() && panel.ActiveSelf;

    /// <summary>Runs frames with the controls untouched until the opening orbit shows the driving panel.</summary>
    /// <returns>The game seconds waited, or null when the panel did not show within <see cref="OrbitLimitSeconds"/>.</returns>
    public float? WaitForDrivingPanel()
    {
        var start = _host.Time.Now;
        while (!DrivingPanelShown)
        {
            if (_host.Time.Now - start > OrbitLimitSeconds)
                return null;
            _host.RunFrame(FrameSeconds);
        }
        return (float)(_host.Time.Now - start);
    }

    /// <summary>
    /// Drives until the level is paid and recorded done, it fails, or <paramref name="limitSeconds"/> of game
    /// time pass, and lets go of the controls.
    /// </summary>
    public Outcome Drive(float limitSeconds)
    {
        var start = _host.Time.Now;
        var farthestAside = 0f;
        var leastHealth = Health;
        var finishedAt = -1.0;
        var ending = Ending.TimedOut;
        while (true)
        {
            var now = _host.Time.Now - start;
            if (finishedAt < 0.0 && now >= limitSeconds)
                break;
            if (finishedAt >= 0.0)
                HoldStill();
            else
                Steer();
            _host.RunFrame(FrameSeconds);

            // Past the finish the car runs off the end of the line, which is no straying.
            if (finishedAt < 0.0)
                farthestAside = MathF.Max(farthestAside, MathF.Abs(Aside));
            leastHealth = MathF.Min(leastHealth, Health);
            if (Failure() is { } failure)
            {
                ending = failure;
                break;
            }
            // The finish raises the car's completion flag, and level play turns it into a call 2 s later in the same frame.
            if (finishedAt < 0.0 && _play.IsCallPending(nameof(GamePlay.LevelComplete)))
                finishedAt = _host.Time.Now - start;
            if (finishedAt >= 0.0 && _host.Settings.GetInt(_doneKey) == SettingKeys.Done)
            {
                ending = Ending.Finished;
                break;
            }
            if (finishedAt >= 0.0 && _host.Time.Now - start - finishedAt > CompletionLimitSeconds)
            {
                ending = Ending.NotRecorded;
                break;
            }
        }
        Release();
        Measure();
        var seconds = (float)(finishedAt >= 0.0 ? finishedAt : _host.Time.Now - start);
        return new Outcome(ending, seconds, Along, Aside, Speed, _route.Length, _car.Transform.Position, farthestAside, leastHealth, NearestObstacle());
    }

    /// <summary>Measures where the car is and sets this frame's throttle, steering and brake.</summary>
    public void Steer()
    {
        Measure();
        var position = _car.Transform.Position;
        var target = _route.PointAlong(Along + LookAhead + LookAheadPerSpeed * Speed);
        var offNose = FlatAngle(_car.Transform.Forward, target - position);
        var steer = Math.Clamp(offNose / FullSteerDegrees, -1f, 1f);

        var bend = MathF.Abs(FlatAngle(Heading(Along), Heading(Along + BendProbe)));
        var wanted = CruiseSpeed - BendSpeedLoss * MathF.Max(MathF.Abs(steer), Math.Clamp(bend / BendDegreesForFullLoss, 0f, 1f));
        var throttle = Speed < wanted ? 1f : Speed < wanted + CoastMargin ? PartThrottle : 0f;
        var brake = Speed > wanted + BrakeMargin;

        _input.SetAxis(InputSource.Test, AxisNames.Horizontal, steer);
        _input.SetAxis(InputSource.Test, AxisNames.Vertical, brake ? 0f : throttle);
        _input.SetBrake(InputSource.Test, brake);
    }

    /// <summary>Lets go of the throttle and steering and holds the brake key, as at the finish.</summary>
    public void HoldStill()
    {
        Measure();
        _input.SetAxis(InputSource.Test, AxisNames.Horizontal, 0f);
        _input.SetAxis(InputSource.Test, AxisNames.Vertical, 0f);
        _input.SetBrake(InputSource.Test, true);
    }

    /// <summary>How the drive has ended so far: a failure, <see cref="Ending.Finished"/> once the car is through the finish, or null while it drives on.</summary>
    /// <remarks>Called once a frame: the finish is seen in the 2 s between the car's arrival and the level's completion.</remarks>
    public Ending? Ended()
    {
        _throughFinish |= _play.IsCallPending(nameof(GamePlay.LevelComplete));
        return Failure() ?? (_throughFinish ? Ending.Finished : null);
    }

    /// <summary>Lets go of every control.</summary>
    public void Release() => _input.Release(InputSource.Test);

    float Health => _play.HealthSlider.IsAlive() ? _play.HealthSlider.Value : 100f;

    void Measure()
    {
        (Along, Aside) = _route.Locate(_car.Transform.Position);
        Speed = _body.Velocity.Length();
    }

    Ending? Failure()
    {
        if (JeeepBehavior.hit || JeeepBehavior.levelfail)
            return Ending.HitObstacle;
        if (MineExplosion.a || JeeepBehavior.Damage4)
            return Ending.MineDamage;
        if (_play.IsCallPending(nameof(GamePlay.faillevel)) || (_play.LevelFailPanel.IsAlive() && _play.LevelFailPanel.ActiveSelf))
            return Ending.Failed;
        return null;
    }

    // The route's direction of travel at a distance along it.
    Vector3 Heading(float along) => _route.PointAlong(along + 1f) - _route.PointAlong(along - 1f);

    // Degrees from a to b about the up axis, positive when b is to the right of a.
    static float FlatAngle(Vector3 a, Vector3 b)
    {
        var cross = a.Z * b.X - a.X * b.Z;
        var dot = a.X * b.X + a.Z * b.Z;
        return MathF.Atan2(cross, dot) * (180f / MathF.PI);
    }

    // Only for the report: the "Hit" obstacle closest to the car and how far its middle is.
    string NearestObstacle()
    {
        _obstacles.Clear();
        _host.FindAllWithTag("Hit", _obstacles);
        var position = _car.Transform.Position;
        SceneObject? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var obstacle in _obstacles)
        {
            var distance = Vector3.Distance(position, obstacle.Transform.Position);
            if (distance < best)
            {
                best = distance;
                nearest = obstacle;
            }
        }
        _obstacles.Clear();
        return nearest is null ? "none" : string.Create(CultureInfo.InvariantCulture, $"'{nearest.Name}' at {best:0.0} m");
    }
}
