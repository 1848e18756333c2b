/*
 * Builds a whole playable scene from one component's Start: atmosphere and sun, ground, car,
 * props, camera, then the interface. One height field and one origin are shared by the ground
 * mesh, the car and the props, so they agree on where the surface is. The car object made early is
 * handed on to the camera, which follows it, and to the HUD, which reads its speed. Buttons act
 * through a single DemoActions on the canvas, which also holds the pause panel. After Start the
 * work is done by the components attached here, as this class has no update of its own.
 */
using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Desktop.Demo;

/// <summary>
/// The window's showcase level, made in code: rolling ground in chunks, a car driving a ring past crates,
/// barrels, rocks, trees, a mine and a finish arch, dust, confetti and explosions, sky and fog, and a
/// driving HUD with a pause panel.
/// </summary>
public sealed class DemoLevel : Behaviour
{
    /// <summary>Ground points along each side: more than one mesh can hold, so it is drawn in chunks.</summary>
    public const int GroundPoints = 257;

    public static readonly Color CarPaint = new(0.86f, 0.16f, 0.1f);

    /// <summary>
    /// The order matters where one step feeds the next: the ground comes before the car and props
    /// that take heights from it, and the car before the camera and HUD that refer to it.
    /// </summary>
    protected override void Start()
    {
        var root = Transform;
        var rendering = Host.GetSystem<RenderingSystem>();
        // Only the sky, fog and ambient light depend on the rendering system. When the host has
        // none they are skipped and the objects are still built.
        if (rendering is not null)
        {
            var atmosphere = rendering.Atmosphere;
            atmosphere.SkyMaterial = new MaterialAsset("Sky", new Color(0.22f, 0.45f, 0.86f), SurfacePattern.SkyGradient) { SecondColor = new Color(0.78f, 0.86f, 0.95f) };
            atmosphere.Fog = true;
            atmosphere.FogColor = new Color(0.76f, 0.83f, 0.9f);
            atmosphere.FogDensity = 0.0045f;
            atmosphere.AmbientColor = new Color(0.42f, 0.44f, 0.5f);
        }
        var sun = Build.Object(root, "Sun", euler: new Vector3(48f, -35f, 0f)).AddComponent<LightSource>();
        sun.Kind = LightKind.Directional;
        sun.Color = new Color(1f, 0.95f, 0.86f);
        sun.Intensity = 0.85f;

        var ground = MakeGround();
        // Puts the middle of the field at the centre of the ring. With 257 points there are 256
        // cells, so the corner lies at (-128, 0, -128) and the ground reaches from -128 to 128 on
        // both axes.
        var groundOrigin = new Vector3(-(GroundPoints - 1) * 0.5f, 0f, -(GroundPoints - 1) * 0.5f);
        var groundMesh = Build.Mesh(root, "Ground", MeshShape.HeightField, groundOrigin, Vector3.One,
            Build.Material("Dirt", new Color(0.46f, 0.55f, 0.27f), SurfacePattern.Noise, new Color(0.55f, 0.45f, 0.3f)));
        // The mesh gets the very field that the car and props sample, so a change to the heights
        // moves all of them together.
        groundMesh.Ground = ground;
        groundMesh.Object.Layer = Layers.Ground;

        var car = MakeCar(root, ground, groundOrigin);
        MakeProps(root, ground, groundOrigin);

        var cameraObject = Build.Object(root, "Main Camera", new Vector3(0f, 6f, -60f));
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<ViewCamera>();
        camera.Far = 900f;
        camera.FieldOfView = 60f;
        // The starting position above lasts only until DemoCamera's first update with a live
        // target, which sets the whole pose from the car.
        cameraObject.AddComponent<DemoCamera>().Target = car.Transform;

        MakeHud(root, car);
    }

    /// <summary>
    /// Fills a square grid of heights in metres, row by row: the column runs along x, the row along
    /// z, and a point is found at r * GroundPoints + c. Three things are combined: rolling hills, a
    /// flat band under the ring, and a rim that rises towards the edges.
    /// </summary>
    static HeightFieldAsset MakeGround()
    {
        var heights = new float[GroundPoints * GroundPoints];
        var half = (GroundPoints - 1) * 0.5f;
        for (var r = 0; r < GroundPoints; r++)
        {
            for (var c = 0; c < GroundPoints; c++)
            {
                // Grid indices become metres from the centre: column 0 is -128, column 128 is 0
                // and column 256 is 128. This works unscaled because CellSize is 1, and it has to
                // match the ground origin used in Start.
                var x = c - half;
                var z = r - half;
                // Three waves of falling size and length are summed. Their factors add up to 3.15,
                // so the hills stay within 3.15 m above or below zero.
                var hills = 2.2f * MathF.Sin(x / 19f) * MathF.Cos(z / 23f) + 0.7f * MathF.Sin(x / 7.3f + z / 11.1f) + 0.25f * MathF.Sin(x * 0.9f) * MathF.Cos(z * 0.7f);
                // Zero up to 80 m from the centre. It is squared when added below, so the slope
                // begins gently: 100 m out gives 1.2 and a rise of 1.44 m, while a corner, about
                // 181 m out, rises by nearly 37 m.
                var rim = Math.Max(0f, MathF.Sqrt(x * x + z * z) - 80f) * 0.06f;
                // The ring the car drives is levelled, so it rides the ground rather than digging in.
                var fromTrack = MathF.Abs(MathF.Sqrt(x * x + z * z) - DemoDrive.Radius);
                // How much of the hills remains: 0 within 3 m of the ring, 1 from 9 m away, and a
                // straight ramp between. At 6 m it is 0.5.
                var track = Math.Clamp((fromTrack - 3f) / 6f, 0f, 1f);
                // Blends the hills with a level 0.6 m. On the track the result is exactly 0.6; 6 m
                // away it is half the hill height plus 0.3. The rim stands outside the blend, but
                // it is still zero there because the ring's radius is 40 m.
                heights[r * GroundPoints + c] = (hills * track + 0.6f * (1f - track)) + rim * rim;
            }
        }
        return new HeightFieldAsset { Name = "Showcase ground", Columns = GroundPoints, Rows = GroundPoints, CellSize = 1f, Heights = heights };
    }

    /// <summary>
    /// Builds the car from simple shapes with its nose along +Z, the direction DemoDrive turns
    /// towards the way ahead. The parts are children of the car object, so setting that one pose
    /// moves them all. The returned object carries the DemoDrive that the HUD later looks up.
    /// </summary>
    static SceneObject MakeCar(Transform root, HeightFieldAsset ground, Vector3 groundOrigin)
    {
        var car = Build.Object(root, "Car");
        car.Tag = "Player";
        var paint = Build.Material("Paint", CarPaint);
        var trim = Build.Material("Trim", new Color(0.16f, 0.16f, 0.18f));
        var glass = Build.Material("Glass", new Color(0.55f, 0.72f, 0.85f, 0.55f));
        var lamp = Build.Material("Lamp", new Color(1f, 0.97f, 0.8f), glow: 1f);
        var t = car.Transform;
        Build.Mesh(t, "Body", MeshShape.Box, new Vector3(0f, 0.1f, 0f), new Vector3(2.1f, 0.75f, 4.3f), paint);
        Build.Mesh(t, "Cabin", MeshShape.Box, new Vector3(0f, 0.78f, -0.35f), new Vector3(1.8f, 0.65f, 2.1f), paint);
        // A little wider than the cabin, 1.84 against 1.8, so the glass shows 0.02 outside the
        // paint on each side instead of being hidden within it.
        Build.Mesh(t, "Windows", MeshShape.Box, new Vector3(0f, 0.8f, -0.3f), new Vector3(1.84f, 0.5f, 2.0f), glass);
        // The capsule's long side is its height, 2.2, so a quarter turn about Z lays it across the
        // car.
        Build.Mesh(t, "Bumper", MeshShape.Capsule, new Vector3(0f, -0.1f, 2.2f), new Vector3(0.35f, 2.2f, 0.35f), trim, new Vector3(0f, 0f, 90f));
        Build.Mesh(t, "Roof rack", MeshShape.Box, new Vector3(0f, 1.16f, -0.35f), new Vector3(1.6f, 0.08f, 1.7f), trim);
        var wheels = new List<Transform>();
        foreach (var (x, z) in new[] { (-1.08f, 1.45f), (1.08f, 1.45f), (-1.08f, -1.45f), (1.08f, -1.45f) })
        {
            // The quarter turn about Z points the cylinder's axis across the car. DemoDrive
            // replaces this rotation whenever it places the car and repeats the same 90 degrees
            // there, so the two values must change together.
            var wheel = Build.Mesh(t, "Wheel", MeshShape.Cylinder, new Vector3(x, -0.35f, z), new Vector3(0.95f, 0.42f, 0.95f), trim, new Vector3(0f, 0f, 90f));
            // A child of the wheel, so it turns with it; the box shape makes the spin visible,
            // which a plain round cylinder would hardly show.
            Build.Mesh(wheel.Transform, "Hub", MeshShape.Box, Vector3.Zero, new Vector3(0.5f, 0.46f, 0.16f), Build.Material("Hub", new Color(0.75f, 0.75f, 0.78f)));
            wheels.Add(wheel.Transform);
        }
        // Each lamp is two objects: a glowing sphere to look at, and just ahead of it a spot
        // light, tipped 8 degrees down, that lights the ground.
        foreach (var x in new[] { -0.65f, 0.65f })
        {
            Build.Mesh(t, "Head lamp", MeshShape.Sphere, new Vector3(x, 0.22f, 2.14f), new Vector3(0.3f, 0.3f, 0.3f), lamp);
            var light = Build.Object(t, "Head light", new Vector3(x, 0.3f, 2.3f), new Vector3(8f, 0f, 0f)).AddComponent<LightSource>();
            light.Kind = LightKind.Spot;
            light.Range = 22f;
            light.SpotAngle = 50f;
            light.Intensity = 0.9f;
            light.Color = new Color(1f, 0.95f, 0.8f);
        }
        var dust = Build.Object(t, "Dust", new Vector3(0f, -0.6f, -2.1f), new Vector3(-60f, 0f, 0f)).AddComponent<ParticleEmitter>();
        dust.Effect = new ParticleEffect("Dust", ParticleEffectKind.Dust) { Lifetime = 1.6f, Size = 0.5f, EndSize = 1.8f, Speed = 1.6f, Spread = 40f, Gravity = -0.05f, MaxParticles = 160 };
        // At 40 particles a second, each living 1.6 s, about 64 are alive at once, well below the
        // limit of 160.
        dust.EmissionRate = 40f;
        var engine = car.AddComponent<SoundSource>();
        engine.Clip = new SoundClip("Engine", SoundKind.EngineLoop, 55f, 1f, 0.5f) { Wave = Waveform.Saw };
        // The hum runs on as one looping sound, and DemoDrive changes only its pitch: 0.8 at rest
        // and about 1.37 at the cruising 8 m/s.
        engine.Loop = true;
        engine.Volume = 0.6f;
        var drive = car.AddComponent<DemoDrive>();
        drive.Engine = engine;
        // The drive reads the ground, its origin and the wheels each time it places the car, from
        // its Start on. Without the ground it would ride at height 0 and sink into the track
        // levelled at 0.6.
        drive.Ground = ground;
        drive.GroundOrigin = groundOrigin;
        drive.Wheels = wheels.ToArray();
        return car;
    }

    /// <summary>
    /// Sets out the scenery in four passes: markers beside the track, scattered rocks and trees,
    /// the finish arch, then the mine and the sign. Each item takes its height from the ground
    /// under it, so reshaping the hills needs no changes here.
    /// </summary>
    static void MakeProps(Transform root, HeightFieldAsset ground, Vector3 origin)
    {
        var crate = Build.Material("Crate", new Color(0.62f, 0.43f, 0.22f), SurfacePattern.Checker, new Color(0.5f, 0.33f, 0.16f));
        var barrel = Build.Material("Barrel", new Color(0.85f, 0.2f, 0.15f), SurfacePattern.Stripes, new Color(0.95f, 0.95f, 0.92f));
        var rock = Build.Material("Rock", new Color(0.52f, 0.5f, 0.47f), SurfacePattern.Noise, new Color(0.4f, 0.38f, 0.36f));
        var bark = Build.Material("Bark", new Color(0.4f, 0.28f, 0.18f));
        var leaves = Build.Material("Leaves", new Color(0.2f, 0.48f, 0.2f), SurfacePattern.Noise, new Color(0.14f, 0.36f, 0.14f));
        var pole = Build.Material("Pole", new Color(0.95f, 0.95f, 0.95f), SurfacePattern.Stripes, new Color(0.15f, 0.15f, 0.15f));
        // A fixed seed repeats the same layout on every run. Rocks and trees both draw three
        // numbers, in order, so an extra draw in the scatter loop shifts everything placed after
        // it.
        var random = new SeededRandom(7);
        // Heights are looked up in the field's own coordinates, so the origin is taken off first
        // and its Y added back, as DemoDrive does for the car. World x 0 becomes 128, the middle
        // column.
        float Height(float x, float z) => ground.HeightAt(x - origin.X, z - origin.Z) + origin.Y;
        // Gives a ground point at an angle round the ring, in radians from +X towards +Z. A
        // positive offset lies outside the track and a negative one inside: 6.5 is 46.5 m from the
        // centre and -6.5 is 33.5 m.
        Vector3 Near(float angle, float offset)
        {
            var x = MathF.Cos(angle) * (DemoDrive.Radius + offset);
            var z = MathF.Sin(angle) * (DemoDrive.Radius + offset);
            return new Vector3(x, Height(x, z), z);
        }
        for (var i = 0; i < 18; i++)
        {
            // The markers stand 20 degrees apart. The extra 0.2 radians, about 8 m along the
            // track, keeps the first one away from the finish arch at angle 0.
            var angle = i * MathF.PI * 2f / 18f + 0.2f;
            var side = i % 2 == 0 ? 6.5f : -6.5f;
            var at = Near(angle, side);
            // The kind repeats every three and the side every two, so the pattern runs for six and
            // puts each kind on both sides: crate outside, barrel inside, post outside, crate
            // inside, barrel outside, post inside.
            switch (i % 3)
            {
                case 0:
                    // Raised by half its height of 1.2 so that it stands on the ground. The barrel
                    // and post below follow the same rule, with 0.6 for 1.2 and 1 for 2.
                    Build.Mesh(root, "Crate", MeshShape.Box, at + new Vector3(0f, 0.6f, 0f), new Vector3(1.2f, 1.2f, 1.2f), crate, new Vector3(0f, i * 23f, 0f));
                    break;
                case 1:
                    Build.Mesh(root, "Barrel", MeshShape.Cylinder, at + new Vector3(0f, 0.6f, 0f), new Vector3(0.8f, 1.2f, 0.8f), barrel);
                    break;
                default:
                    Build.Mesh(root, "Post", MeshShape.Capsule, at + new Vector3(0f, 1f, 0f), new Vector3(0.3f, 2f, 0.3f), pole);
                    break;
            }
        }
        for (var i = 0; i < 70; i++)
        {
            var angle = random.Range(0, 3600) / 3600f * MathF.PI * 2f;
            // The largest distance stays inside the field's half width of 128 m, so the height
            // lookup never leaves the ground.
            var distance = random.Range(12, 110);
            // Keeps the track clear. The forbidden band is 9 m either side of the ring, 18 m
            // across, so adding 18 carries any point in it past the outer edge: 32 becomes 50 and
            // 48 becomes 66.
            if (MathF.Abs(distance - DemoDrive.Radius) < 9f)
                distance += 18;
            var x = MathF.Cos(angle) * distance;
            var z = MathF.Sin(angle) * distance;
            var y = Height(x, z);
            // Every fourth item is a rock, which makes 18 rocks and 52 trees out of the 70.
            if (i % 4 == 0)
            {
                var size = 0.8f + random.Range(0, 100) / 60f;
                // The centre is raised by a quarter of the size, less than half the rock's height,
                // so its underside sits in the soil and leaves no gap on a slope. At size 1 that
                // is 0.25 against 0.4.
                Build.Mesh(root, "Rock", MeshShape.Sphere, new Vector3(x, y + size * 0.25f, z), new Vector3(size * 1.3f, size * 0.8f, size), rock, new Vector3(0f, i * 40f, 0f));
                continue;
            }
            var tall = 3f + random.Range(0, 100) / 40f;
            Build.Mesh(root, "Trunk", MeshShape.Cylinder, new Vector3(x, y + tall * 0.5f, z), new Vector3(0.35f, tall, 0.35f), bark);
            // The crown's centre is 0.8 above the top of the trunk but its half height is 1.4, so
            // the two overlap and no gap shows.
            Build.Mesh(root, "Crown", MeshShape.Sphere, new Vector3(x, y + tall + 0.8f, z), new Vector3(2.6f, 2.8f, 2.6f), leaves);
        }

        // The finish arch across the ring, a quarter of the way round from the start.
        var finish = Near(0f, 0f);
        // At angle 0 the ring runs along +Z, so an unturned arch already spans the track, with its
        // posts 5 m to either side. The car starts at -π/2 and reaches it after about 63 m.
        var arch = Build.Object(root, "Finish", finish, new Vector3(0f, 0f, 0f));
        arch.Tag = "finish";
        var white = Build.Material("Arch", new Color(0.95f, 0.95f, 0.95f), SurfacePattern.Checker, new Color(0.1f, 0.1f, 0.1f));
        Build.Mesh(arch.Transform, "Left post", MeshShape.Cylinder, new Vector3(-5f, 2.5f, 0f), new Vector3(0.5f, 5f, 0.5f), white);
        Build.Mesh(arch.Transform, "Right post", MeshShape.Cylinder, new Vector3(5f, 2.5f, 0f), new Vector3(0.5f, 5f, 0.5f), white);
        Build.Mesh(arch.Transform, "Banner", MeshShape.Box, new Vector3(0f, 5.2f, 0f), new Vector3(10.6f, 1.2f, 0.3f), Build.Material("Banner", new Color(0.1f, 0.35f, 0.75f)));
        // One label for each face of the banner, the second turned half round so that it reads
        // properly from behind. The banner is 0.3 deep, so 0.2 from its middle puts the letters
        // 0.05 clear of the surface.
        foreach (var facing in new[] { 0f, 180f })
        {
            var label = Build.Object(arch.Transform, "Finish label", new Vector3(0f, 5.2f, facing == 0f ? -0.2f : 0.2f), new Vector3(0f, facing, 0f)).AddComponent<TextVisual>();
            label.Text = "FINISH";
            label.LetterHeight = 0.8f;
            label.Color = Color.White;
            label.SortingOrder = 1;
        }
        var confetti = Build.Object(arch.Transform, "Confetti", new Vector3(0f, 5.8f, 0f)).AddComponent<ParticleEmitter>();
        confetti.Effect = new ParticleEffect("Confetti", ParticleEffectKind.Celebration)
        {
            Lifetime = 2.5f, Size = 0.22f, EndSize = 0.22f, Speed = 6f, Spread = 70f, Gravity = 0.35f, MaxParticles = 300,
            Color = new Color(1f, 1f, 1f, 1f), EndColor = new Color(1f, 1f, 1f, 0.6f),
        };
        // 60 a second for 2.5 s keeps about 150 pieces in the air, half of the limit of 300.
        confetti.EmissionRate = 60f;

        // Offset 0 puts the mine on the track itself, at 225 degrees. The car sets out from 270
        // degrees with a growing angle, so it first gets here after seven eighths of a lap.
        var mineAt = Near(MathF.PI * 1.25f, 0f);
        Build.Mesh(root, "Mine", MeshShape.Cylinder, mineAt + new Vector3(0f, 0.1f, 0f), new Vector3(0.7f, 0.2f, 0.7f), Build.Material("Mine", new Color(0.25f, 0.27f, 0.2f)));
        Build.Mesh(root, "Mine lamp", MeshShape.Sphere, mineAt + new Vector3(0f, 0.25f, 0f), new Vector3(0.15f, 0.15f, 0.15f), Build.Material("Mine lamp", new Color(1f, 0.15f, 0.1f), glow: 1f));
        var blast = Build.Object(root, "Explosion", mineAt + new Vector3(0f, 0.4f, 0f));
        // The emitter, the sound source and DemoBurst must share this object, because DemoBurst
        // finds the other two with GetComponent in its Start.
        var emitter = blast.AddComponent<ParticleEmitter>();
        emitter.Effect = new ParticleEffect("Explosion", ParticleEffectKind.Explosion)
        {
            Lifetime = 1.1f, Size = 1.2f, EndSize = 3.2f, Speed = 7f, Spread = 180f, Gravity = -0.1f, BurstCount = 70, MaxParticles = 120,
            Color = new Color(1f, 0.7f, 0.25f, 0.9f), EndColor = new Color(0.35f, 0.3f, 0.28f, 0f),
        };
        // The emitter gives nothing by itself: no loop, no steady rate and no play at the start.
        // DemoBurst stops and replays it, and the particles come from the burst of 70. They live
        // 1.1 s, so a blast has faded before the next one 3 s later.
        emitter.Looping = false;
        emitter.Duration = 0.1f;
        emitter.EmissionRate = 0f;
        emitter.PlayOnStart = false;
        var bang = blast.AddComponent<SoundSource>();
        // The source needs no clip of its own, since DemoBurst passes Bang to PlayOneShot at each
        // blast.
        bang.PlayOnStart = false;
        blast.AddComponent<DemoBurst>().Bang = new SoundClip("Bang", SoundKind.Noise, 900f, 0.6f, 0.9f) { Release = 0.4f };

        // At 9 m outside the ring the ground is no longer levelled, so the post and both parts of
        // the sign are measured from the sampled height.
        var sign = Near(MathF.PI * 0.5f, 9f);
        Build.Mesh(root, "Sign post", MeshShape.Cylinder, sign + new Vector3(0f, 1.5f, 0f), new Vector3(0.2f, 3f, 0.2f), bark);
        var star = Build.Object(root, "Sign", sign + new Vector3(0f, 3.6f, 0f), new Vector3(0f, 180f, 0f)).AddComponent<SpriteVisual>();
        star.Sprite = new SpriteAsset("Star", new Color(1f, 0.82f, 0.2f), SpriteShape.Star);
        star.Size = new Vector2(2f, 2f);
        var name = Build.Object(root, "Sign text", sign + new Vector3(0f, 2.2f, 0f), new Vector3(0f, 180f, 0f)).AddComponent<TextVisual>();
        name.Text = "KRELLBROOK";
        name.LetterHeight = 0.45f;
        name.Color = new Color(1f, 0.95f, 0.85f);
        name.SortingOrder = 2;
    }

    /// <summary>
    /// Lays out the driving interface and connects it. Widgets take an anchor and a pivot as
    /// fractions of the parent and of themselves, then a size and an offset, with y growing
    /// downwards: an anchor and pivot of (1, 0) with (-24, 24) sits 24 units in from the top right
    /// corner.
    /// </summary>
    static void MakeHud(Transform root, SceneObject car)
    {
        var canvasObject = Build.Object(root, "HUD");
        canvasObject.Layer = Layers.Interface;
        var canvas = canvasObject.AddComponent<WidgetCanvas>();
        canvas.ReferenceSize = new Vector2(1280f, 720f);
        var ui = canvasObject.Transform;
        // Made before the widgets because the pause button and the pause panel both bind to this
        // one component.
        var actions = canvasObject.AddComponent<DemoActions>();
        var dark = new Color(0.07f, 0.08f, 0.1f, 0.72f);
        var white = Color.White;
        var gold = new Color(1f, 0.8f, 0.2f);

        var pause = Build.Widget(ui, "pause", Vector2.Zero, Vector2.Zero, new Vector2(76f, 76f), new Vector2(24f, 24f));
        Build.Image(pause, dark, SpriteShape.RoundedRectangle, new Color(1f, 1f, 1f, 0.4f));
        var pauseButton = pause.AddComponent<ButtonWidget>();
        pauseButton.Bindings.Add(new WidgetBinding(actions, nameof(DemoActions.Pause)));
        // Two bars 12 wide, centred 11 to either side of the middle, leave a gap of 10 between
        // them.
        foreach (var x in new[] { -11f, 11f })
            Build.Image(Build.Widget(pause.Transform, "Bar", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(12f, 36f), new Vector2(x, 0f)), white, SpriteShape.Rectangle);

        var coins = Build.Widget(ui, "coins", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(250f, 58f), new Vector2(0f, 24f));
        Build.Image(coins, dark);
        Build.Image(Build.Widget(coins.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(12f, 0f)), gold, SpriteShape.Circle, new Color(0.75f, 0.5f, 0.05f));
        Build.Text(Build.Widget(coins.Transform, "Amount", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(180f, 50f), new Vector2(62f, 0f)), "12,450", 34, white, TextAlignment.Left, bold: true);
        Build.Text(Build.Widget(ui, "level", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(360f, 30f), new Vector2(0f, 88f)), "MODE 1  ·  LEVEL 1", 22, white, TextAlignment.Centre, bold: true);

        var health = Build.Widget(ui, "health", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(320f, 64f), new Vector2(-24f, 24f));
        Build.Image(health, dark);
        Build.Text(Build.Widget(health.Transform, "Label", new Vector2(0f, 0f), Vector2.Zero, new Vector2(200f, 26f), new Vector2(14f, 6f)), "HEALTH", 18, white, TextAlignment.Left, bold: true);
        var barBack = Build.Widget(health.Transform, "Bar", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(292f, 18f), new Vector2(0f, -10f));
        Build.Image(barBack, new Color(0.2f, 0.2f, 0.22f), SpriteShape.Rectangle);
        var barFill = Build.Image(Build.Fill(barBack.Transform, "Fill"), new Color(0.3f, 0.85f, 0.35f), SpriteShape.Rectangle);
        barFill.FillKind = FillKind.Horizontal;
        // A fixed value, like the coins and level text: DemoHud updates only the dial, the
        // read-out and the fuel.
        barFill.FillAmount = 0.72f;

        var gauge = Build.Widget(ui, "speed", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(170f, 170f), new Vector2(0f, -18f));
        Build.Image(gauge, dark, SpriteShape.Circle);
        var track = Build.Image(Build.Fill(gauge.Transform, "Track", 10f), new Color(1f, 1f, 1f, 0.18f), SpriteShape.Ring);
        track.FillKind = FillKind.Radial;
        track.FillOrigin = FillOrigin.Bottom;
        // The faint ring marks the full scale. DemoHud multiplies by the same 0.75, so 120 km/h
        // fills the dial to the end of this track and 60 fills it to 0.375; change both together.
        track.FillAmount = 0.75f;
        var needle = Build.Image(Build.Fill(gauge.Transform, "Dial", 10f), new Color(1f, 0.62f, 0.12f), SpriteShape.Ring);
        needle.FillKind = FillKind.Radial;
        needle.FillOrigin = FillOrigin.Bottom;
        // The dial starts at the bottom left and turns clockwise over three quarters of the circle.
        needle.Clockwise = true;
        var readout = Build.Text(Build.Widget(gauge.Transform, "Readout", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(120f, 56f), new Vector2(0f, -8f)), "0", 48, white, TextAlignment.Centre, bold: true);
        Build.Text(Build.Widget(gauge.Transform, "Unit", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(120f, 26f), new Vector2(0f, 30f)), "km/h", 20, new Color(1f, 1f, 1f, 0.8f));

        var fuel = Build.Widget(ui, "fuel", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(34f, 200f), new Vector2(-30f, -40f));
        Build.Image(fuel, dark, SpriteShape.RoundedRectangle);
        var fuelFill = Build.Image(Build.Fill(fuel.Transform, "Level", 6f), new Color(1f, 0.75f, 0.2f), SpriteShape.Rectangle);
        fuelFill.FillKind = FillKind.Vertical;
        fuelFill.FillOrigin = FillOrigin.Bottom;
        // Equal to the level DemoHud starts from at time 0, so the bar does not jump at its first
        // update.
        fuelFill.FillAmount = 0.8f;
        // Anchored to the bottom of the bar but pivoted at its own top, so it hangs 6 units below
        // the bar.
        Build.Text(Build.Widget(fuel.Transform, "Label", new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(80f, 26f), new Vector2(0f, 6f)), "FUEL", 18, white, TextAlignment.Centre, bold: true);

        var wheel = Build.Widget(ui, "steering", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(220f, 220f), new Vector2(30f, -24f));
        Build.Image(wheel, new Color(0.15f, 0.15f, 0.17f, 0.85f), SpriteShape.Ring, new Color(1f, 1f, 1f, 0.3f));
        // DemoDrive reads only the vertical axis and the brake, so the car keeps to its ring
        // whatever this wheel does.
        wheel.AddComponent<TouchWheel>();

        var gas = Build.Widget(ui, "race", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(120f, 170f), new Vector2(-30f, -24f));
        Build.Image(gas, new Color(0.2f, 0.62f, 0.28f, 0.9f), SpriteShape.RoundedRectangle, new Color(1f, 1f, 1f, 0.4f));
        Build.Text(Build.Fill(gas.Transform, "Label"), "GAS", 30, white, TextAlignment.Centre, bold: true);
        var gasButton = gas.AddComponent<TouchButton>();
        gasButton.Axis = AxisNames.Vertical;
        // Full throttle raises DemoDrive's target from 8 to 14 m/s, about 50 km/h on the gauge.
        gasButton.AxisValue = 1f;

        var brake = Build.Widget(ui, "brake", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(150f, 110f), new Vector2(-170f, -24f));
        Build.Image(brake, new Color(0.78f, 0.18f, 0.15f, 0.9f), SpriteShape.RoundedRectangle, new Color(1f, 1f, 1f, 0.4f));
        Build.Text(Build.Fill(brake.Transform, "Label"), "BRAKE", 28, white, TextAlignment.Centre, bold: true);
        // A held brake sets the target speed to 0 whatever the throttle says; at 6 m/s² the car
        // stops from cruising speed in about 1.3 s.
        brake.AddComponent<TouchButton>().Feeds = TouchButtonFeed.Brake;

        var reverse = Build.Widget(ui, "reverse", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(150f, 52f), new Vector2(-170f, -146f));
        Build.Image(reverse, dark, SpriteShape.RoundedRectangle, new Color(1f, 1f, 1f, 0.4f));
        Build.Text(Build.Fill(reverse.Transform, "Label"), "REVERSE", 22, white, TextAlignment.Centre, bold: true);
        var reverseButton = reverse.AddComponent<TouchButton>();
        reverseButton.Axis = AxisNames.Vertical;
        // Through the same axis, -1 lowers the target to 8 - 6 = 2 m/s.
        reverseButton.AxisValue = -1f;

        // Added once the dial, read-out and fuel bar exist, as it only holds references to them.
        // The car's DemoDrive was attached in MakeCar.
        var hud = canvasObject.AddComponent<DemoHud>();
        hud.Car = car.GetComponent<DemoDrive>();
        hud.Gauge = needle;
        hud.Readout = readout;
        hud.Fuel = fuelFill;

        // The panel's buttons need the actions and the actions need the panel, so the component is
        // made first and receives the panel here.
        actions.Panel = MakePausePanel(ui, actions);
    }

    /// <summary>
    /// Builds the pause card over a full-screen backdrop and returns it hidden, for DemoActions to
    /// hold as its Panel.
    /// </summary>
    static SceneObject MakePausePanel(Transform ui, DemoActions actions)
    {
        var panel = Build.Fill(ui, "Pausepanel");
        var backdrop = Build.Image(panel, new Color(0.02f, 0.03f, 0.05f, 0.62f), SpriteShape.Rectangle);
        // The backdrop covers the whole canvas and takes the pointer, so presses beside the card
        // do not reach the driving controls beneath.
        backdrop.BlocksPointer = true;
        var card = Build.Widget(panel.Transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(600f, 520f));
        Build.Image(card, new Color(0.12f, 0.15f, 0.2f, 0.97f), SpriteShape.RoundedRectangle, new Color(1f, 0.8f, 0.2f));
        var c = card.Transform;
        Build.Text(Build.Widget(c, "Title", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(500f, 70f), new Vector2(0f, 24f)), "PAUSED", 54, Color.White, TextAlignment.Centre, bold: true);
        var resume = Build.Button(c, "Resume", "RESUME", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(420f, 64f), new Vector2(0f, 110f), new Color(0.2f, 0.62f, 0.28f));
        resume.Bindings.Add(new WidgetBinding(actions, nameof(DemoActions.Resume)));
        // Restart and Home share the card's centre line as anchor but pivot on opposite edges.
        // With offsets of -6 and 6 they leave a gap of 12, and 204 + 12 + 204 equals the 420 of
        // the Resume button above.
        var restart = Build.Button(c, "Restart", "RESTART", new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(204f, 56f), new Vector2(-6f, 188f), new Color(0.85f, 0.55f, 0.12f), 24);
        restart.Bindings.Add(new WidgetBinding(actions, nameof(DemoActions.Restart)));
        var home = Build.Button(c, "Home", "HOME", new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(204f, 56f), new Vector2(6f, 188f), new Color(0.25f, 0.45f, 0.8f), 24);
        home.Bindings.Add(new WidgetBinding(actions, nameof(DemoActions.Home)));

        Build.Text(Build.Widget(c, "Music label", new Vector2(0f, 0f), Vector2.Zero, new Vector2(160f, 40f), new Vector2(60f, 268f)), "Music", 24, Color.White, TextAlignment.Left);
        var music = Build.Widget(c, "Music", new Vector2(0f, 0f), Vector2.Zero, new Vector2(300f, 40f), new Vector2(240f, 268f)).AddComponent<SliderWidget>();
        music.Value = 0.7f;
        Build.Text(Build.Widget(c, "Quality label", new Vector2(0f, 0f), Vector2.Zero, new Vector2(160f, 44f), new Vector2(60f, 324f)), "Quality", 24, Color.White, TextAlignment.Left);
        var quality = Build.Widget(c, "Quality", new Vector2(0f, 0f), Vector2.Zero, new Vector2(300f, 44f), new Vector2(240f, 324f)).AddComponent<DropdownWidget>();
        quality.Options = [.. QualitySettings.Names];
        // Shows the level already in force without telling the bindings, so opening the scene does
        // not set the quality again. The level is used as an index into the options, which must
        // therefore keep the order of Names.
        quality.SetValueWithoutNotify(actions.Host.Platform.Quality.Level);
        quality.Bindings.Add(new WidgetBinding(actions, nameof(DemoActions.SetQuality)));

        // The same pair layout as above, anchored to the bottom of the card instead, hence the
        // negative y offset.
        var share = Build.Button(c, "share", "SHARE", new Vector2(0.5f, 1f), new Vector2(1f, 1f), new Vector2(204f, 52f), new Vector2(-6f, -28f), new Color(0.35f, 0.35f, 0.42f), 22);
        share.Bindings.Add(new WidgetBinding(actions, nameof(DemoActions.Share)));
        var advert = Build.Button(c, "advert", "FREE COINS", new Vector2(0.5f, 1f), new Vector2(0f, 1f), new Vector2(204f, 52f), new Vector2(6f, -28f), new Color(0.6f, 0.3f, 0.7f), 22);
        advert.Bindings.Add(new WidgetBinding(actions, nameof(DemoActions.ShowRewarded)));
        // Hidden only after everything in it has been built and bound.
        panel.SetActive(false);
        return panel;
    }
}
