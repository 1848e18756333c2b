/*
 * Renders one camera view of a scene through raylib and rlgl in two steps that share state.
 * BeginFrame comes first: it updates the merged batches, tries to fill the sun's shadow map and
 * leaves the outcome in _shadowReady. Draw then sets the eye, the view axes, the far distance and
 * the view cone, which the culling test and the particle quads read, and passes the lights to the
 * shader before any solid is drawn. Solids go to the card one mesh at a time, while discs,
 * sprites, text and particles are queued as quads, so the batch is flushed around several state
 * changes.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Krellbrook.Desktop.Interface;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Rendering;
using Raylib_cs;
using EngineColor = Krellbrook.Engine.Rendering.Color;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// Draws the scene through the main camera: sky, solids (opaque, then see-through far to near), flat
/// visuals by sorting order, then particles as camera-facing quads. Everything out of the camera's cone
/// or past the draw distance is skipped.
/// </summary>
/// <remarks>
/// The engine's space is left-handed (x right, y up, z forward) and raylib's right-handed, so the
/// projection is mirrored in x and the faces kept are the ones that turn clockwise after that.
/// </remarks>
public sealed unsafe class WorldRenderer : IDisposable
{
    /// <summary>
    /// Face numbers for Rlgl.SetCullFace. Draw culls front faces while its mirrored projection is
    /// in force and goes back to culling back faces before it returns.
    /// </summary>
    const int CullFront = 0;
    const int CullBack = 1;

    /// <summary>
    /// Confetti particles take a colour by their index modulo the length of this table, so index 7
    /// gets entry 1; only the alpha still comes from the emitter.
    /// </summary>
    static readonly EngineColor[] Confetti =
    [
        new(1f, 0.25f, 0.3f), new(1f, 0.8f, 0.15f), new(0.25f, 0.8f, 0.35f),
        new(0.2f, 0.6f, 1f), new(0.85f, 0.35f, 0.95f), new(1f, 0.55f, 0.1f),
    ];

    /// <summary>Half the side of the square of ground the shadow map covers, in metres.</summary>
    const float ShadowReach = 40f;

    /// <summary>How far from the camera the low-quality ground shadows are drawn, in metres.</summary>
    const float BlobReach = 70f;

    readonly LitShader _shader;
    readonly SkyShader _sky;
    readonly ShadowMap _shadowMap;
    /// <summary>
    /// Supplies the camera's shift and, for some transforms, a correction matrix. Both the shadow
    /// pass and the visible pass must apply them, or shadows would part from their solids.
    /// </summary>
    readonly MotionBlend _blend;
    readonly StaticBatches _batches;
    /// <summary>
    /// Refilled by DrawGroundShadows and read by GroundAt; it holds only height fields with a
    /// non-null Ground that reports no problem.
    /// </summary>
    readonly List<MeshVisual> _grounds = new(4);
    readonly MeshLibrary _meshes;
    readonly TextureLibrary _textures;
    readonly FontSet _fonts;
    /// <summary>
    /// Scratch lists, cleared and refilled by each Draw so that their storage is reused.
    /// </summary>
    readonly List<Entry> _transparent = new(32);
    readonly List<Entry> _flat = new(32);
    /// <summary>
    /// The chosen lamps, nearest first, with empty slots at the end. _lampDistances runs parallel
    /// to it and holds squared distances that mean something only where the lamp is not null.
    /// </summary>
    readonly LightSource?[] _lamps = new LightSource?[LitShader.MaxLamps];
    readonly float[] _lampDistances = new float[LitShader.MaxLamps];
    /// <summary>
    /// Scratch for breaking text into lines; its length is also the limit, so a text shows at most
    /// 16 lines.
    /// </summary>
    readonly TextLine[] _lines = new TextLine[16];
    /// <summary>
    /// The view of the current Draw. BeginFrame runs before these are set, so it works out its own
    /// eye and forward and must not call Visible.
    /// </summary>
    Vector3 _eye;
    Vector3 _forward;
    Vector3 _right;
    Vector3 _up;
    float _far;
    /// <summary>
    /// Cosine and sine of the half angle of the cone around the whole view, kept so that Visible
    /// needs no trigonometry for each object.
    /// </summary>
    float _coneCos;
    float _coneSin;

    /// <summary>
    /// True only once this frame's shadow map is finished. SetLights then binds the map; otherwise
    /// Draw lays discs on the ground.
    /// </summary>
    bool _shadowReady;

    public WorldRenderer(LitShader shader, SkyShader sky, ShadowMap shadowMap, MotionBlend blend, MeshLibrary meshes, TextureLibrary textures, FontSet fonts)
    {
        _blend = blend;
        // Built here rather than handed in, which makes it the one resource this class has to
        // dispose.
        _batches = new StaticBatches(meshes);
        _shader = shader;
        _sky = sky;
        _shadowMap = shadowMap;
        _meshes = meshes;
        _textures = textures;
        _fonts = fonts;
    }

    /// <summary>Solids drawn in the last frame.</summary>
    public int MeshesDrawn { get; private set; }

    /// <summary>Solids skipped in the last frame as out of view.</summary>
    public int MeshesCulled { get; private set; }

    /// <summary>Particles drawn in the last frame.</summary>
    public int ParticlesDrawn { get; private set; }

    /// <summary>Shadow casters drawn into the shadow map in the last frame.</summary>
    public int ShadowCasters { get; private set; }

    /// <summary>Ground shadows drawn under solids in the last frame (the low-quality form).</summary>
    public int GroundShadows { get; private set; }

    /// <summary>Merged meshes of solids that stay put, drawn in the last frame.</summary>
    public int BatchesDrawn { get; private set; }

    /// <summary>
    /// Once a frame, before <see cref="Draw"/> and outside any render target: merges the solids that have
    /// settled and draws the sun's shadow map at the quality level's map size. At a map size of 0 (or when
    /// the map can't be made) <see cref="Draw"/> lays soft shadows on the ground under the solids instead.
    /// </summary>
    public void BeginFrame(RenderingSystem rendering, ViewCamera camera, in ViewPlan plan)
    {
        // Has to run before the IsMerged tests here and in Draw, which decide whether a solid is
        // drawn alone or through its batch; a stale answer would draw it twice or not at all.
        _batches.Update(rendering.Visuals);
        // Cleared up front so that the early return below leaves Draw on the disc shadows instead
        // of last frame's map.
        _shadowReady = false;
        ShadowCasters = 0;
        var size = rendering.Quality.ShadowMapSize;
        var sun = FindSun(rendering);
        var sunDirection = SunDirection(sun);
        var view = camera.Transform;
        var eye = view.Position + _blend.CameraShift;
        var forward = SafeNormal(view.Forward, Vector3.UnitZ);
        // The middle of the shadowed area lies 24 m ahead of the eye (40 × 0.6), so more of the
        // map is spent in front of the camera while the eye itself stays within the 40 m reach.
        var focus = eye + forward * (ShadowReach * 0.6f);
        // Begin is tried only with a positive size and a sun; if it returns false the frame counts
        // as having no map, and the recorder is told size 0.
        var began = size > 0 && sun is not null && _shadowMap.Begin(size, focus, sunDirection, ShadowReach);
        if (Recorder is { } recorder)
        {
            var atmosphere = rendering.Atmosphere;
            var sky = camera.Clear == CameraClear.Sky ? atmosphere.SkyMaterial : null;
            recorder.BeginFrame(plan, eye, forward, SafeNormal(view.Up, Vector3.UnitY), FieldOfView(camera), camera.Near,
                RayColor.From(sky is null ? camera.Background : sky.SecondColor), atmosphere.Fog ? Math.Max(0f, atmosphere.FogDensity) : 0f,
                RayColor.Rgb(atmosphere.FogColor), sunDirection, SunColor(sun), RayColor.Rgb(atmosphere.AmbientColor), began ? size : 0, _shadowMap.LightMatrix);
        }
        if (!began)
            return;
        var visuals = rendering.Visuals;
        for (var i = 0; i < visuals.Count; i++)
        {
            // Left out are grounds, see-through solids and solids already in a batch, which cast
            // through the batch loop below; drawing those here as well would repeat their work.
            if (visuals[i] is not MeshVisual { IsShown: true, CastsShadows: true } mesh || mesh.Shape == MeshShape.HeightField
                || mesh.SurfaceColor.A < 0.999f || _batches.IsMerged(mesh))
                continue;
            // The same matrix as in the visible pass, correction included, so that the shadow
            // lines up with the solid.
            var matrix = MeshMatrix(mesh, out var uploaded, out _, out var reach);
            var offset = matrix.Translation - focus;
            // Only the horizontal distance counts, so a caster high above the area is kept. The
            // limit of 60 m (40 × 1.5) clears the corners of the square, which lie about 56.6 m
            // from its middle, and the caster's own radius is added on top.
            if (new Vector2(offset.X, offset.Z).Length() > ShadowReach * 1.5f + reach)
                continue;
            _shadowMap.Draw(uploaded.Mesh, matrix);
            Recorder?.Draw(0, uploaded.Mesh, matrix, Raylib_cs.Color.White);
            ShadowCasters++;
        }
        var batches = _batches.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            // An index loop: a foreach over the read-only list would box its enumerator every frame.
            var batch = batches[i];
            // Batch vertices are already in world space, so the centre needs no transform and the
            // mesh is drawn with the identity matrix.
            var offset = batch.Mesh.Centre - focus;
            if (!batch.Look.CastsShadows || new Vector2(offset.X, offset.Z).Length() > ShadowReach * 1.5f + batch.Mesh.Radius)
                continue;
            _shadowMap.Draw(batch.Mesh.Mesh, Matrix4x4.Identity);
            Recorder?.Draw(0, batch.Mesh.Mesh, Matrix4x4.Identity, Raylib_cs.Color.White);
            ShadowCasters++;
        }
        _shadowMap.End();
        _shadowReady = true;
    }

    /// <summary>Draws into the current target (window or texture), whose size gives the aspect ratio.</summary>
    public void Draw(RenderingSystem rendering, ViewCamera camera, in ViewPlan plan)
    {
        MeshesDrawn = MeshesCulled = ParticlesDrawn = GroundShadows = BatchesDrawn = 0;
        var atmosphere = rendering.Atmosphere;
        var view = camera.Transform;
        // The same sum as in BeginFrame; the two must agree, or the shadow area would be centred
        // for another eye.
        _eye = view.Position + _blend.CameraShift;
        _forward = SafeNormal(view.Forward, Vector3.UnitZ);
        _up = SafeNormal(view.Up, Vector3.UnitY);
        // Up × forward gives right in the engine's axes: (0,1,0) × (0,0,1) = (1,0,0). Swapping the
        // operands would turn particle quads around.
        _right = SafeNormal(Vector3.Cross(_up, _forward), Vector3.UnitX);
        _far = plan.Far;
        var fov = FieldOfView(camera);
        var aspect = plan.Width / (float)Math.Max(1, plan.Height);
        var tanHalf = MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        // The half angle out to a corner of the picture, not just to its edge, so that the cone
        // holds the whole rectangle. With a 60° field of view at 16:9 the tangent is 0.577 × 2.04
        // = 1.18, an angle of about 49.7°.
        var cone = MathF.Atan(tanHalf * MathF.Sqrt(1f + aspect * aspect));
        _coneCos = MathF.Cos(cone);
        _coneSin = MathF.Sin(cone);

        var sky = camera.Clear == CameraClear.Sky ? atmosphere.SkyMaterial : null;
        Raylib.ClearBackground(RayColor.From(sky is null ? camera.Background : sky.SecondColor));
        // Set before BeginMode3D, because raylib reads the clip planes when it builds the
        // projection there. The near plane is held to at most half the far distance, so the two
        // cannot cross.
        Rlgl.SetClipPlanes(Math.Clamp(camera.Near, 0.01f, _far * 0.5f), _far);
        var camera3D = new Camera3D(_eye, _eye + _forward, _up, fov, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera3D);
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Mirrors x to turn the left-handed scene into raylib's view. The matrix mode goes back to
        // ModelView straight after, so that later matrix calls don't alter the projection.
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // Mirroring reverses the winding of each triangle on screen, so the faces raylib calls
        // front are the ones to drop.
        Rlgl.SetCullFace(CullFront);

        // Needs _eye for ranking the lamps and _shadowReady for the map, and has to precede the
        // first solid, which is shaded with these values.
        SetLights(rendering, atmosphere, rendering.Quality.PixelFog);

        var visuals = rendering.Visuals;
        _transparent.Clear();
        _flat.Clear();
        for (var i = 0; i < visuals.Count; i++)
        {
            var visual = visuals[i];
            if (!visual.IsShown)
                continue;
            switch (visual)
            {
                case MeshVisual mesh:
                    // An alpha below 0.999 counts as see-through and waits for the sorted pass.
                    // The order passed is 0 for all of these, so distance alone ranks them. Opaque
                    // solids need no sorting, as the depth buffer settles them.
                    if (mesh.SurfaceColor.A < 0.999f)
                        _transparent.Add(new Entry(mesh, Vector3.DistanceSquared(mesh.Transform.Position, _eye), 0));
                    else if (!_batches.IsMerged(mesh))
                        DrawMesh(mesh);
                    break;
                // Sprites and texts share one list, so a text can be layered between two sprites
                // by its sorting order.
                case SpriteVisual or TextVisual:
                    _flat.Add(new Entry(visual, Vector3.DistanceSquared(visual.Transform.Position, _eye), visual.SortingOrder));
                    break;
            }
        }
        DrawBatches();
        if (!_shadowReady)
            DrawGroundShadows(visuals);
        // After the solids, so the sky is shaded only where nothing covers it; before anything see-through.
        if (sky is not null)
            DrawSky(sky, atmosphere);
        if (_transparent.Count > 0)
        {
            SortFarFirst(CollectionsMarshal.AsSpan(_transparent));
            // See-through solids are still tested against the depth of opaque ones but write none,
            // so a nearer one cannot blot out another behind it; the far-to-near order makes the
            // blending come out right.
            Rlgl.DisableDepthMask();
            foreach (var entry in _transparent)
                DrawMesh((MeshVisual)entry.Visual);
            Rlgl.EnableDepthMask();
        }

        // Queued quads are drawn with whatever state holds when the batch is flushed, so anything
        // waiting must go out before culling is switched off. Culling is off from here because
        // flat visuals may be seen from either side.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (_flat.Count > 0)
        {
            SortFarFirst(CollectionsMarshal.AsSpan(_flat));
            // Hidden by the solids in front, but layered among themselves by their order alone: sprites in one
            // plane (a wheel's disc and its sectors) would otherwise fight over the same depths.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var entry in _flat)
            {
                if (entry.Visual is SpriteVisual sprite)
                    DrawSprite(sprite);
                else if (entry.Visual is TextVisual text)
                    DrawText(text);
            }
            // Flushed while depth writing is still off; turning it on first would let the queued
            // sprites write depth.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        DrawParticles(rendering.Emitters);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        // Puts back raylib's usual culling, so that whatever is drawn after this call is not
        // turned inside out.
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        // Closes the frame that BeginFrame opened on the recorder, so the recorder should not be
        // swapped between the two calls.
        Recorder?.EndFrame();
    }

    /// <summary>The draws of every frame go here too when set (the benchmark's recording run).</summary>
    public DrawRecorder? Recorder { get; set; }

    /// <summary>
    /// A value that isn't finite becomes 60°, and the clamp to 1–170° keeps the tangent of the half
    /// angle positive and finite; 200 becomes 170.
    /// </summary>
    static float FieldOfView(ViewCamera camera) => Math.Clamp(float.IsFinite(camera.FieldOfView) ? camera.FieldOfView : 60f, 1f, 170f);

    /// <summary>
    /// The way the light travels, not the way towards the sun. Without a sun a fixed slanting
    /// direction stands in, so the shader still gets a unit vector, and SunColor returns black to
    /// go with it.
    /// </summary>
    static Vector3 SunDirection(LightSource? sun) =>
        sun is null ? Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f)) : SafeNormal(sun.Transform.Forward, -Vector3.UnitY);

    static Vector3 SunColor(LightSource? sun) => sun is null ? Vector3.Zero : RayColor.Rgb(sun.Color) * Math.Max(0f, sun.Intensity);

    /// <summary>
    /// Picks the strongest enabled directional light; on equal intensity the earlier one in the
    /// list stays. BeginFrame and SetLights each call it, so the lights must not change between
    /// them if shadow and shading are to share one sun.
    /// </summary>
    static LightSource? FindSun(RenderingSystem rendering)
    {
        LightSource? sun = null;
        var lights = rendering.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.IsActiveAndEnabled && light.Kind == LightKind.Directional && (sun is null || light.Intensity > sun.Intensity))
                sun = light;
        }
        return sun;
    }

    void SetLights(RenderingSystem rendering, Atmosphere atmosphere, bool pixelFog)
    {
        var sun = FindSun(rendering);
        // Drops last frame's lamps. The distances can stay as they are, since an empty slot is
        // recognised by its null before its distance is read.
        Array.Clear(_lamps);
        var lights = rendering.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.IsActiveAndEnabled || light.Kind == LightKind.Directional)
                continue;
            // The nearest lamps to the camera light the scene; farther ones are left out.
            var distance = Vector3.DistanceSquared(light.Transform.Position, _eye);
            for (var slot = 0; slot < _lamps.Length; slot++)
            {
                // Insertion into a list sorted by distance: with squared distances 4 and 25 held,
                // a lamp at 9 takes slot 1 and moves 25 to slot 2. The strict comparison keeps the
                // earlier lamp ahead on a tie.
                if (_lamps[slot] is null || distance < _lampDistances[slot])
                {
                    // Shifts from the end so that no lamp is overwritten before it is copied; when
                    // all slots are full the farthest lamp drops out.
                    for (var move = _lamps.Length - 1; move > slot; move--)
                    {
                        _lamps[move] = _lamps[move - 1];
                        _lampDistances[move] = _lampDistances[move - 1];
                    }
                    _lamps[slot] = light;
                    _lampDistances[slot] = distance;
                    // Without this stop the same lamp would also beat the farther one just moved
                    // to the next slot and be inserted again.
                    break;
                }
            }
        }
        _shader.SetFrame(_eye, SunDirection(sun), SunColor(sun), RayColor.Rgb(atmosphere.AmbientColor), atmosphere.Fog,
            RayColor.Rgb(atmosphere.FogColor), atmosphere.FogDensity, pixelFog);
        // The map is bound only when it was finished this frame; sizes of 2048 and up also ask for
        // smooth sampling.
        if (_shadowReady)
            _shader.SetShadow(_shadowMap.Texture, _shadowMap.LightMatrix, smooth: rendering.Quality.ShadowMapSize >= 2048);
        // Unused slots are cleared explicitly, so a lamp that went out or moved away does not stay
        // lit in the shader.
        for (var i = 0; i < _lamps.Length; i++)
        {
            if (_lamps[i] is not { } lamp)
            {
                _shader.ClearLamp(i);
                continue;
            }
            // The cosine of half the spot's full angle: 90° gives cos 45° = 0.707. Other kinds get
            // -2, which lies below any cosine, so no direction can fall outside their cone.
            var coneCos = lamp.Kind == LightKind.Spot ? MathF.Cos(Math.Clamp(lamp.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f) : -2f;
            _shader.SetLamp(i, lamp.Transform.Position, Math.Max(0.01f, lamp.Range), SafeNormal(lamp.Transform.Forward, Vector3.UnitZ), coneCos,
                RayColor.Rgb(lamp.Color) * Math.Max(0f, lamp.Intensity));
        }
    }

    void DrawSky(MaterialAsset sky, Atmosphere atmosphere)
    {
        var top = sky.Color;
        // Only the gradient pattern has a horizon colour of its own; for other patterns both ends
        // get the same colour and the sky is even.
        var horizon = sky.Pattern == SurfacePattern.SkyGradient ? sky.SecondColor : sky.Color;
        var fog = atmosphere.Fog && atmosphere.FogDensity > 0f;
        var material = _sky.Prepare(RayColor.From(top), RayColor.Rgba(horizon), fog, RayColor.Rgb(atmosphere.FogColor));
        var box = _meshes.Get(MeshShape.Box, Vector3.One);
        // The box is centred on the eye and grows with the far distance, so the sky moves along
        // with the camera and cannot be approached.
        var world = Matrix4x4.CreateScale(_far) * Matrix4x4.CreateTranslation(_eye);
        // The camera stands inside the box and sees its inner faces, so culling is off. Depth
        // writing is off too, or the box could hide see-through things drawn later.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // System.Numerics keeps the translation in the last row and raylib expects it in the last
        // column, hence the transpose at each DrawMesh call with a real placement. The recorder is
        // given the matrix untransposed.
        Raylib.DrawMesh(box.Mesh, material, Matrix4x4.Transpose(world));
        // The first number tells the recorded passes apart: 0 for shadow casters, 1 for solids and
        // 2 for the sky.
        Recorder?.Draw(2, box.Mesh, world, RayColor.From(top));
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Serves opaque and see-through solids alike; the caller sets the depth mask. A height field
    /// is culled and drawn chunk by chunk, other shapes as one mesh.
    /// </summary>
    void DrawMesh(MeshVisual visual)
    {
        var transform = visual.Transform;
        var position = transform.Position;
        var rotation = transform.Rotation;
        var lossy = transform.LossyScale;
        var material = visual.Material;
        var surface = visual.SurfaceColor;
        var second = (material?.SecondColor ?? EngineColor.Grey) * visual.Color;
        var pattern = material is null ? LitShader.PatternPlain : PatternOf(material.Pattern);
        var glow = material?.Glow ?? 0f;
        if (visual.Shape == MeshShape.HeightField)
        {
            // A height field without ground data, or whose chunks can't be had, is skipped without
            // touching either counter.
            if (visual.Ground is not { } ground || _meshes.Ground(ground) is not { } chunks)
                return;
            var world = Matrix4x4.CreateScale(lossy) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            // The largest stretch on any axis, so that a chunk's bounding sphere still holds it
            // when the scale is uneven.
            var stretch = MaxAbs(lossy);
            var drawn = false;
            foreach (var chunk in chunks)
            {
                if (!Visible(Vector3.Transform(chunk.Centre, world), chunk.Radius * stretch))
                {
                    MeshesCulled++;
                    continue;
                }
                // All chunks share one look, so the surface is set once, and not at all when each
                // chunk is out of view.
                if (!drawn)
                {
                    _shader.SetSurface(RayColor.From(surface), RayColor.Rgba(second), pattern, glow, Vector3.One);
                    drawn = true;
                }
                Raylib.DrawMesh(chunk.Mesh, _shader.Material, Matrix4x4.Transpose(world));
                Recorder?.Draw(1, chunk.Mesh, world, RayColor.From(surface));
                MeshesDrawn++;
            }
            return;
        }
        var matrix = MeshMatrix(visual, out var mesh, out var size, out var reach);
        // The sphere is placed at the matrix's translation, which holds only for unit meshes
        // centred on their own origin.
        if (!Visible(matrix.Translation, reach))
        {
            MeshesCulled++;
            return;
        }
        _shader.SetSurface(RayColor.From(surface), RayColor.Rgba(second), pattern, glow, size);
        Raylib.DrawMesh(mesh.Mesh, _shader.Material, Matrix4x4.Transpose(matrix));
        Recorder?.Draw(1, mesh.Mesh, matrix, RayColor.From(surface));
        MeshesDrawn++;
    }

    /// <summary>
    /// Draws the merged solids, whose vertices already stand in the world; the identity matrix is
    /// its own transpose, so none is taken. A batch counts as one mesh in MeshesDrawn or
    /// MeshesCulled, however many solids it holds.
    /// </summary>
    void DrawBatches()
    {
        var batches = _batches.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            var mesh = batch.Mesh;
            if (!Visible(mesh.Centre, mesh.Radius))
            {
                MeshesCulled++;
                continue;
            }
            var look = batch.Look;
            _shader.SetSurface(RayColor.From(look.Surface), RayColor.Rgba(look.Second), look.Pattern, look.Glow, Vector3.One, merged: true);
            Raylib.DrawMesh(mesh.Mesh, _shader.Material, Matrix4x4.Identity);
            Recorder?.Draw(1, mesh.Mesh, Matrix4x4.Identity, RayColor.From(look.Surface));
            MeshesDrawn++;
            BatchesDrawn++;
        }
    }

    /// <summary>
    /// Frees only the batches; the shaders, shadow map, libraries and fonts were handed in and are
    /// left to their owner.
    /// </summary>
    public void Dispose() => _batches.Dispose();

    /// <summary>The world matrix of a solid other than ground as drawn this frame, its unit mesh, its size and the radius that holds it.</summary>
    Matrix4x4 MeshMatrix(MeshVisual visual, out UploadedMesh mesh, out Vector3 size, out float reach)
    {
        // Matrices here apply from left to right, so the correction moves the solid after it has
        // been placed in the world. The reach is taken from the scale alone and would be too small
        // if a correction ever enlarged the mesh.
        var matrix = UnitMatrix(visual, _meshes, out mesh, out size, out var scale);
        reach = mesh.Radius * MaxAbs(scale);
        return _blend.TryCorrection(visual.Transform, out var correction) ? matrix * correction : matrix;
    }

    /// <summary>The world matrix that places the unit mesh of a solid other than ground where its object stands, the mesh and the solid's size.</summary>
    public static Matrix4x4 UnitMatrix(MeshVisual visual, MeshLibrary meshes, out UploadedMesh mesh, out Vector3 size, out Vector3 scale)
    {
        var transform = visual.Transform;
        size = visual.Size * transform.LossyScale;
        mesh = meshes.Get(visual.Shape, size);
        scale = size;
        if (visual.Shape == MeshShape.Capsule)
        {
            // The floor of 1e-3 keeps the division below finite for a capsule without width.
            var width = Math.Max(1e-3f, Math.Max(MathF.Abs(size.X), MathF.Abs(size.Z)));
            // A capsule's mesh already carries its proportions, so that its round ends are not
            // distorted. Height over width is rounded to twentieths and held between 1 and 20, and
            // the y scale is divided by it. For size (1, 2.03, 1): 40.6 rounds to 41, the ratio is
            // 2.05 and the y scale 0.990. The steps must match those of the mesh that the library
            // returns.
            var ratio = Math.Clamp(MathF.Round(MathF.Abs(size.Y) / width * 20f), 20f, 400f) / 20f;
            scale = new Vector3(size.X, size.Y / ratio, size.Z);
        }
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(transform.Rotation) * Matrix4x4.CreateTranslation(transform.Position);
    }

    /// <summary>
    /// The low-quality shadows: a soft dark disc on the ground under each solid that stands on or near it,
    /// as wide as the solid's footprint.
    /// </summary>
    void DrawGroundShadows(IReadOnlyList<Visual> visuals)
    {
        // Gathered afresh each time, because GroundAt looks only here; with no usable ground there
        // is nothing to lay a shadow on.
        _grounds.Clear();
        for (var i = 0; i < visuals.Count; i++)
            if (visuals[i] is MeshVisual { IsShown: true, Shape: MeshShape.HeightField, Ground: { } ground } field && ground.Problem() is null)
                _grounds.Add(field);
        if (_grounds.Count == 0)
            return;
        // Sends out queued quads before the depth mask and blending change; the matching flush
        // after the loop draws the discs before both are restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(_textures.Puff.Id);
        Rlgl.Begin(DrawMode.Quads);
        // Black at 120 of 255, so the middle of the puff darkens the ground by about 47% and its
        // edge fades to nothing.
        Rlgl.Color4ub(0, 0, 0, 120);
        for (var i = 0; i < visuals.Count; i++)
        {
            // Merged solids are not left out here, unlike in the shadow map pass: each solid needs
            // a disc of its own, and a batch has no single footprint.
            if (visuals[i] is not MeshVisual { IsShown: true, CastsShadows: true } mesh || mesh.Shape == MeshShape.HeightField || mesh.SurfaceColor.A < 0.999f)
                continue;
            var transform = mesh.Transform;
            var centre = _blend.TryCorrection(transform, out var correction) ? Vector3.Transform(transform.Position, correction) : transform.Position;
            if (Vector3.DistanceSquared(centre, _eye) > BlobReach * BlobReach)
                continue;
            var size = Vector3.Abs(mesh.Size * transform.LossyScale);
            var radius = GroundShadow.Radius(size, transform.Rotation);
            // Very small footprints and those wider than 6 m in radius get no disc. The cheap size
            // test comes first and spares the ground lookup.
            if (radius is < 0.15f or > 6f || !GroundAt(centre, out var ground, out var normal))
                continue;
            var bottom = centre.Y - GroundShadow.HalfHeight(size, transform.Rotation);
            // A solid whose underside is more than 1.5 m above the ground casts no disc; one sunk
            // into the ground still does.
            if (bottom - ground > 1.5f || !Visible(new Vector3(centre.X, ground, centre.Z), radius))
                continue;
            // Lifted 6 cm along the normal, so that the disc does not fight with the ground for
            // the same depth.
            var lift = new Vector3(centre.X, ground, centre.Z) + normal * 0.06f;
            // Two axes in the plane of the ground, each as long as the radius. On level ground the
            // normal (0,1,0) gives across = +x and along = +z; the fallback serves a normal that
            // points along z.
            var across = SafeNormal(Vector3.Cross(normal, Vector3.UnitZ), Vector3.UnitX) * radius;
            var along = SafeNormal(Vector3.Cross(across, normal), Vector3.UnitZ) * radius;
            // Makes room for four vertices first, so that a full batch is flushed between quads
            // and not within one.
            Rlgl.CheckRenderBatchLimit(4);
            // Culling is still on here, so the corner order matters: seen from above it runs
            // clockwise, and the reverse order would make the discs vanish.
            Vertex(0f, 0f, lift - across - along);
            Vertex(0f, 1f, lift - across + along);
            Vertex(1f, 1f, lift + across + along);
            Vertex(1f, 0f, lift + across - along);
            GroundShadows++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The height and the normal of the ground under <paramref name="point"/>; false off every ground.</summary>
    bool GroundAt(Vector3 point, out float height, out Vector3 normal)
    {
        // The first ground in the list whose rectangle holds the point wins, even if another lies
        // above it at the same spot.
        foreach (var field in _grounds)
        {
            var ground = field.Ground!;
            var transform = field.Transform;
            var local = transform.InverseTransformPoint(point);
            var side = ground.CellSize;
            // Columns and rows count height samples, not cells, so 11 columns at 2 m span 20 m.
            if (local.X < 0f || local.Z < 0f || local.X > (ground.Columns - 1) * side || local.Z > (ground.Rows - 1) * side)
                continue;
            var h = ground.HeightAt(local.X, local.Z);
            // Slopes come from the samples one cell to either side, so each difference spans two
            // cells and the normal is (-dx, 2 × side, -dz). With 1 m cells and a rise of 0.5 m per
            // metre along x, dx is 1 and the normal (-1, 2, 0) before scaling. At a border the
            // samples reach one cell outside, so HeightAt has to accept such points.
            var dx = ground.HeightAt(local.X + side, local.Z) - ground.HeightAt(local.X - side, local.Z);
            var dz = ground.HeightAt(local.X, local.Z + side) - ground.HeightAt(local.X, local.Z - side);
            height = transform.TransformPoint(new Vector3(local.X, h, local.Z)).Y;
            normal = SafeNormal(transform.TransformDirection(new Vector3(-dx, 2f * side, -dz)), Vector3.UnitY);
            return true;
        }
        height = 0f;
        normal = Vector3.UnitY;
        return false;
    }

    void DrawSprite(SpriteVisual visual)
    {
        var transform = visual.Transform;
        var lossy = transform.LossyScale;
        // Signed on purpose: a negative scale turns the quad over, while the length used for
        // culling, from the centre to a corner, is unaffected.
        var half = new Vector2(visual.Size.X * lossy.X, visual.Size.Y * lossy.Y) * 0.5f;
        var centre = transform.Position;
        if (!Visible(centre, half.Length()))
            return;
        var sprite = visual.Sprite;
        var color = (sprite?.Color ?? EngineColor.White) * visual.Color;
        // A picture wins over the shape; a visual without a sprite is drawn as a plain rectangle
        // in its own colour.
        var texture = _textures.TryPicture(sprite?.Picture, out var picture) ? picture : _textures.Shape(sprite?.Shape ?? SpriteShape.Rectangle);
        var right = transform.Right * half.X;
        var up = transform.Up * half.Y;
        // Flipping swaps the texture coordinates and leaves the corners in place. v0 belongs to
        // the top edge, as the first row of a texture is its top.
        var (u0, u1) = visual.FlipX ? (1f, 0f) : (0f, 1f);
        var (v0, v1) = visual.FlipY ? (1f, 0f) : (0f, 1f);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var c = RayColor.From(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(u0, v0, centre - right + up);
        Vertex(u0, v1, centre - right - up);
        Vertex(u1, v1, centre + right - up);
        Vertex(u1, v0, centre + right + up);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The sprite's own quad is ended before this, since DrawWorldText binds the font texture
        // and begins quads itself. The letters are 30% of the sprite's height, in black on light
        // colours and white on dark ones.
        if (!string.IsNullOrEmpty(sprite?.Caption))
        {
            var ink = RayColor.Luminance(color) > 0.6f ? EngineColor.Black : EngineColor.White;
            // Just in front of the sprite, towards a camera behind it.
            DrawWorldText(sprite.Caption, centre - transform.Forward * 0.01f, transform.Right, transform.Up, half.Y * 0.6f, TextAlignment.Centre, ink);
        }
    }

    void DrawText(TextVisual visual)
    {
        var transform = visual.Transform;
        var height = visual.LetterHeight * MathF.Abs(transform.LossyScale.Y);
        // Written as !(height > 0) so that NaN is turned away along with zero. The culling radius
        // is generous: it allows each character a full letter height in width, and at least four
        // of them.
        if (string.IsNullOrEmpty(visual.Text) || !(height > 0f) || !Visible(transform.Position, height * Math.Max(4, visual.Text.Length)))
            return;
        var lossyX = transform.LossyScale.X;
        // A negative x scale is carried over to the reading direction by hand, so mirrored text
        // runs the other way; the height uses the absolute y scale and stays upright.
        var right = transform.Right * (lossyX < 0f ? -1f : 1f);
        DrawWorldText(visual.Text, transform.Position, right, transform.Up, height, visual.Anchor, visual.Color);
    }

    /// <summary>Text as quads in the plane spanned by <paramref name="right"/> and <paramref name="up"/>, letters <paramref name="letterHeight"/> metres tall.</summary>
    void DrawWorldText(string text, Vector3 origin, Vector3 right, Vector3 up, float letterHeight, TextAlignment anchor, EngineColor color)
    {
        // The face is asked for at one fixed size and scaled by the metrics to the wanted height,
        // so the letters' size in metres does not affect which face is picked.
        var face = _fonts.Pick(80f, bold: true);
        var font = face.Font;
        var metrics = FontSet.MetricsOf(face, letterHeight);
        var utf8 = _fonts.Encode(text);
        // Without wrapping and with no width limit, only breaks in the text itself start a new
        // line. The minimum guards the loop below against a count beyond the scratch array.
        var count = Math.Min(_lines.Length, TextLayout.Break(utf8, float.MaxValue, wrap: false, ref metrics, _lines));
        var lineHeight = letterHeight * 1.15f;
        // An empty block at zero makes the anchor work around the origin itself: the text is
        // placed relative to that point and not within a box.
        var block = new ScreenRect(0f, 0f, 0f, 0f);
        var top = TextLayout.BlockY(block, count * lineHeight, anchor);
        var scale = metrics.Scale;
        var padding = font.GlyphPadding;
        var tint = RayColor.From(color);
        var texture = font.Texture;
        var inverseWidth = 1f / texture.Width;
        var inverseHeight = 1f / texture.Height;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var l = 0; l < count; l++)
        {
            var line = _lines[l];
            var x = TextLayout.LineX(block, line.Width, anchor);
            var y = top + l * lineHeight;
            var i = line.Start;
            var end = line.Start + line.Length;
            while (i < end)
            {
                // Steps by the bytes each character takes, so i and end are byte positions.
                // Malformed bytes decode to the replacement character and still consume at least
                // one byte, so the loop ends.
                Rune.DecodeFromUtf8(utf8[i..end], out var rune, out var size);
                i += size;
                var index = face.IndexOf(rune.Value);
                var glyph = font.Glyphs[index];
                var rec = font.Recs[index];
                // A space gets no quad, but it still moves x on below.
                if (rune.Value != ' ')
                {
                    Rlgl.CheckRenderBatchLimit(4);
                    // The quad is widened by the padding on each side and the texture rectangle by
                    // the same number of texels, so the glyph keeps its size: a width of 20 with
                    // padding 4 covers 28 in both.
                    var left = x + (glyph.OffsetX - padding) * scale;
                    var glyphTop = y + (glyph.OffsetY - padding) * scale;
                    var width = (rec.Width + 2f * padding) * scale;
                    var height = (rec.Height + 2f * padding) * scale;
                    var s0 = (rec.X - padding) * inverseWidth;
                    var t0 = (rec.Y - padding) * inverseHeight;
                    var s1 = (rec.X + rec.Width + padding) * inverseWidth;
                    var t1 = (rec.Y + rec.Height + padding) * inverseHeight;
                    // Layout y grows downwards while the up vector points up, hence the
                    // subtraction.
                    Vertex(s0, t0, origin + right * left - up * glyphTop);
                    Vertex(s0, t1, origin + right * left - up * (glyphTop + height));
                    Vertex(s1, t1, origin + right * (left + width) - up * (glyphTop + height));
                    Vertex(s1, t0, origin + right * (left + width) - up * glyphTop);
                }
                x += metrics.Advance(rune.Value);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawParticles(IReadOnlyList<ParticleEmitter> emitters)
    {
        for (var e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (!emitter.IsShown || emitter.ParticleCount == 0)
                continue;
            var effect = emitter.CurrentEffect;
            var kind = effect.Kind;
            // Explosions and sparks add their light to what is behind them, so overlapping
            // particles grow brighter; the other kinds cover by alpha.
            var additive = kind is ParticleEffectKind.Explosion or ParticleEffectKind.Sparks;
            var texture = kind switch
            {
                ParticleEffectKind.Celebration => _textures.Flake,
                ParticleEffectKind.Sparks => _textures.Spark,
                _ => _textures.Puff,
            };
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            var particles = emitter.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var particle = ref particles[i];
                var half = emitter.SizeOf(particle) * 0.5f;
                if (!Visible(particle.Position, half))
                    continue;
                var color = emitter.ColorOf(particle);
                if (kind == ParticleEffectKind.Celebration)
                    color = Confetti[i % Confetti.Length].WithAlpha(color.A);
                var tint = RayColor.From(color);
                // Confetti flakes turn as they fall; puffs face the camera squarely.
                var spin = kind == ParticleEffectKind.Celebration ? particle.Age * 6f + i : 0f;
                var (sin, cos) = MathF.SinCos(spin);
                // Turns the camera's right and up axes within the picture plane: the quad keeps
                // facing the camera whatever the spin, and at 0 these are just the two axes times
                // half the size.
                var right = (_right * cos + _up * sin) * half;
                var up = (_up * cos - _right * sin) * half;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
                Vertex(0f, 0f, particle.Position - right + up);
                Vertex(0f, 1f, particle.Position - right - up);
                Vertex(1f, 1f, particle.Position + right - up);
                Vertex(1f, 0f, particle.Position + right + up);
                ParticlesDrawn++;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>
    /// A conservative test of a sphere against the view: it may let through something just off
    /// screen, since the cone is wider than the picture except at its corners. Spheres wholly
    /// behind the eye or wholly past the far distance go first.
    /// </summary>
    bool Visible(Vector3 centre, float radius)
    {
        var offset = centre - _eye;
        var along = Vector3.Dot(offset, _forward);
        if (along < -radius || along - radius > _far)
            return false;
        // The distance from the view axis by Pythagoras; the maximum guards the root against a
        // tiny negative from rounding. With a 45° cone, a centre 10 m ahead and 12 m aside gives
        // 12 × 0.707 - 10 × 0.707 = 1.41, so it is visible from a radius of 1.41 m up.
        var across = MathF.Sqrt(Math.Max(0f, offset.LengthSquared() - along * along));
        // Signed distance from the centre to the cone around the view axis that holds the whole view.
        return across * _coneCos - along * _coneSin <= radius;
    }

    /// <summary>
    /// The texture coordinate must be set first, because rlgl stores the current coordinate and
    /// colour with a vertex at the moment it is added.
    /// </summary>
    static void Vertex(float u, float v, Vector3 position)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }

    /// <summary>The shader's number for <paramref name="pattern"/>.</summary>
    public static int PatternOf(SurfacePattern pattern) => pattern switch
    {
        SurfacePattern.Checker => LitShader.PatternChecker,
        SurfacePattern.Stripes => LitShader.PatternStripes,
        SurfacePattern.Noise => LitShader.PatternNoise,
        _ => LitShader.PatternPlain,
    };

    static float MaxAbs(Vector3 v) => Math.Max(MathF.Abs(v.X), Math.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    static Vector3 SafeNormal(Vector3 v, Vector3 fallback)
    {
        // A vector that is too short, infinite or NaN yields the fallback, so callers get a usable
        // direction instead of a division by zero; the fallback is returned as given and should
        // have length 1.
        var length = v.Length();
        return length > 1e-6f && float.IsFinite(length) ? v / length : fallback;
    }

    /// <summary>Far to near, and by sorting order first: lower orders are drawn first, higher ones on top.</summary>
    static void SortFarFirst(Span<Entry> entries)
    {
        // An insertion sort in place: it allocates nothing, suits short lists, and keeps equal
        // entries in the order the visuals came. As (order, squared distance), the entries (0, 9),
        // (1, 100), (0, 25) end as (0, 25), (0, 9), (1, 100).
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

    /// <summary>
    /// The distance stays squared, since only comparisons use it and the root would not change
    /// their outcome.
    /// </summary>
    readonly record struct Entry(Visual Visual, float DistanceSquared, int Order);
}
