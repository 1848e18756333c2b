using System.Diagnostics;
using System.Numerics;
using Krellbrook.Desktop.Interface;
using Krellbrook.Engine.Rendering;
using Raylib_cs;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// Draws the scene through the main camera as a run of passes over one <see cref="FrameView"/>: the sun's
/// shadow map, then the lights, opaque solids, merged batches, the ground, ground shadows (without a map), the sky,
/// see-through solids far to near, flat visuals by sorting order and particles. Everything out of the
/// camera's cone or past the draw distance is skipped.
/// </summary>
/// <remarks>
/// The engine's space is left-handed (x right, y up, z forward) and raylib's right-handed, so the
/// projection is mirrored in x and the faces kept are the ones that turn clockwise after that.
/// </remarks>
public sealed class WorldRenderer : IDisposable
{
    /// <summary>
    /// Face numbers for Rlgl.SetCullFace. Draw culls front faces while its mirrored projection is
    /// in force and goes back to culling back faces before it returns.
    /// </summary>
    const int CullFront = 0;
    const int CullBack = 1;

    readonly LitShader _shader;
    readonly UploadedMesh _warmMesh;
    readonly MotionBlend _blend;
    readonly StaticBatches _batches;
    readonly MeshLibrary _meshes;
    readonly VisualLists _lists = new();
    readonly ShadowPass _shadow;
    readonly SceneLights _lights;
    readonly SolidPass _solids;
    readonly GroundShadowPass _groundShadows;
    readonly SkyPass _sky;
    readonly FlatPass _flat;
    readonly ParticlePass _particles;
    readonly FlushChoice _flushing = new();
    long _lastBegin;
    bool _particlesWarmedAhead;

    public WorldRenderer(LitShader shader, SkyShader sky, ShadowMap shadowMap, MotionBlend blend, MeshLibrary meshes, TextureLibrary textures, FontSet fonts)
    {
        _shader = shader;
        _warmMesh = meshes.Get(MeshShape.Box, Vector3.One);
        _blend = blend;
        _batches = new StaticBatches(meshes);
        _meshes = meshes;
        var placement = new SolidPlacement(meshes, blend);
        _shadow = new ShadowPass(shadowMap, placement, _batches);
        _lights = new SceneLights(shader);
        _solids = new SolidPass(shader, placement, _batches);
        _groundShadows = new GroundShadowPass(textures, blend);
        _sky = new SkyPass(sky, meshes);
        _flat = new FlatPass(textures, fonts);
        _particles = new ParticlePass(textures);
    }

    /// <summary>Solids drawn in the last frame.</summary>
    public int MeshesDrawn => _solids.Drawn;

    /// <summary>Solids skipped in the last frame as out of view.</summary>
    public int MeshesCulled => _solids.Culled;

    /// <summary>Particles drawn in the last frame.</summary>
    public int ParticlesDrawn => _particles.Drawn;

    /// <summary>Shadow casters drawn into the shadow map in the last frame.</summary>
    public int ShadowCasters => _shadow.Casters;

    /// <summary>Ground shadows drawn under solids in the last frame (the low-quality form).</summary>
    public int GroundShadows => _groundShadows.Drawn;

    /// <summary>Draw calls of solids in the last frame, into the shadow map and the view.</summary>
    public int SolidDrawCalls => _shadow.Calls + _solids.Calls;

    /// <summary>Triangles of solids sent in the last frame, into the shadow map and the view.</summary>
    public int SolidTriangles => _shadow.Triangles + _solids.Triangles;

    /// <summary>Merged meshes of solids that stay put, drawn in the last frame.</summary>
    public int BatchesDrawn => _solids.BatchesDrawn;

    /// <summary>Lighting shader variants compiled and first drawn in the last frame, ahead of their use.</summary>
    public int VariantsWarmed { get; private set; }

    /// <summary>Stopwatch ticks spent merging settled solids so far.</summary>
    public long BatchTicks { get; private set; }

    /// <summary>Stopwatch ticks spent building and warming shader variants so far.</summary>
    public long WarmTicks { get; private set; }

    /// <summary>The draws of every frame go here too when set (the benchmark's recording run).</summary>
    public DrawRecorder? Recorder { get; set; }

    /// <summary>
    /// Once a frame, before <see cref="Draw"/> and outside any render target: merges the solids that have
    /// settled and draws the sun's shadow map at the quality level's map size. At a map size of 0 (or when
    /// the map can't be made) <see cref="Draw"/> lays soft shadows on the ground under the solids instead.
    /// </summary>
    public void BeginFrame(RenderingSystem rendering, ViewCamera camera, in ViewPlan plan)
    {
        var started = Stopwatch.GetTimestamp();
        _flushing.Next(_lastBegin == 0 ? double.NaN : Stopwatch.GetElapsedTime(_lastBegin, started).TotalMilliseconds);
        _lastBegin = started;
        _batches.Update(rendering.Visuals);
        _shadow.Prepare(rendering.Visuals);
        _solids.Prepare(rendering.Visuals);
        BatchTicks += Stopwatch.GetTimestamp() - started;
        var view = FrameView.Of(camera, plan, _blend.CameraShift);
        var sun = SceneLights.FindSun(rendering);
        var size = rendering.Quality.ShadowMapSize;
        var began = _shadow.Begin(size, view, sun);
        Recorder?.BeginFrame(plan, view, ClearColor(rendering, camera), rendering.Atmosphere, SceneLights.SunDirection(sun), SceneLights.SunColor(sun),
            began ? size : 0, _shadow.Map.LightMatrix);
        if (began)
            _shadow.DrawCasters(rendering.Visuals, Recorder);
    }

    /// <summary>
    /// What the first frame of a scene not shown yet would make for its <paramref name="solids"/> (their merged groups,
    /// and their tracks when <paramref name="tracks"/>: only in a frame that draws no 3-D view, as the next one forgets
    /// those it does not meet), made now. Nothing of the solids changes.
    /// </summary>
    public void PrepareAhead(IReadOnlyList<MeshVisual> solids, bool tracks)
    {
        var started = Stopwatch.GetTimestamp();
        if (tracks)
            _batches.Expect(solids);
        _shadow.PrepareAhead(solids);
        _solids.PrepareAhead(solids);
        BatchTicks += Stopwatch.GetTimestamp() - started;
    }

    /// <summary>One more chunk of a ground not shown yet, made and uploaded as its first frame would; true once all of it is.</summary>
    public bool PrepareGround(HeightFieldAsset ground) => _meshes.GroundAhead(ground);

    /// <summary>
    /// In a frame that draws no 3-D view, before the window is cleared: one more part of what a scene not shown yet
    /// will draw with, for its fog and whether it has a sun (the shadow map of the quality level's size, then one
    /// lighting variant a call, then the particles' blend modes), so its first frame has none of it to do. False once
    /// everything is ready.
    /// </summary>
    public bool WarmAhead(QualityValues quality, bool fog, float fogDensity, bool sun)
    {
        var warming = Stopwatch.GetTimestamp();
        try
        {
            var size = sun ? quality.ShadowMapSize : 0;
            // The map is made and drawn into once, as its first frame would; a map that can't be made shadows nothing.
            if (size > 0 && _shadow.Map.Size != size && _shadow.Map.Begin(size, Vector3.Zero, SceneLights.SunDirection(null), 40f))
            {
                _shadow.Map.Draw(_warmMesh.Mesh, Matrix4x4.Identity);
                _shadow.Map.End();
                return true;
            }
            var (fogKind, shadowKind) = LitShader.KindsOf(fog, fogDensity, quality.PixelFog, _shadow.Map.Size == size ? size : 0);
            var view = WarmView;
            Begin3D(view);
            // With the map bound as the scene's frames bind it: the driver's code for a draw depends on what it samples.
            if (shadowKind != 0)
                _shader.SetShadow(_shadow.Map.Texture, _shadow.Map.LightMatrix, smooth: shadowKind == 2);
            var more = _shader.WarmAhead(fogKind, shadowKind, _warmMesh.Mesh, Matrix4x4.CreateTranslation(0f, 0f, 4f));
            if (!more && !_particlesWarmedAhead)
            {
                _particles.Warm(view);
                _particlesWarmedAhead = more = true;
            }
            End3D();
            return more;
        }
        finally
        {
            WarmTicks += Stopwatch.GetTimestamp() - warming;
        }
    }

    /// <summary>
    /// In any frame, before its view is drawn: compiles and draws once one more of the lighting variants that
    /// <paramref name="scene"/> drew with and that were unloaded since, with the shadow map bound as its frames bind
    /// it, so that it finds them ready when it shows again. False when none is left.
    /// </summary>
    public bool WarmReleased(string scene)
    {
        if (!_shader.HasReleased(scene))
            return false;
        var warming = Stopwatch.GetTimestamp();
        Begin3D(WarmView);
        var map = _shadow.Map;
        if (map.Size > 0)
            _shader.SetShadow(map.Texture, map.LightMatrix, smooth: LitShader.ShadowKindOf(map.Size) == 2);
        var more = _shader.WarmReleased(scene, _warmMesh.Mesh, Matrix4x4.CreateTranslation(0f, 0f, 4f), map.Size > 0);
        End3D();
        WarmTicks += Stopwatch.GetTimestamp() - warming;
        return more;
    }

    // What warming draws through: a box 4 m ahead, before the frame's clear.
    static readonly FrameView WarmView = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 60f, 0.1f, 100f, 0.5f, 0.87f);

    /// <summary>Draws into the current target (window or texture), whose size gives the aspect ratio.</summary>
    public void Draw(RenderingSystem rendering, ViewCamera camera, in ViewPlan plan)
    {
        var view = FrameView.Of(camera, plan, _blend.CameraShift);
        var atmosphere = rendering.Atmosphere;
        var sky = SkyOf(rendering, camera);
        var visuals = rendering.Visuals;
        _solids.Reset();
        Begin3D(view);
        _lights.Set(rendering, view, _shadow.Ready ? _shadow : null);
        _lists.Fill(visuals, _batches, view.Eye);
        // Before the clear, so nothing of it shows.
        var warming = Stopwatch.GetTimestamp();
        VariantsWarmed = _shader.Warm(_lists.Patterns, _warmMesh.Mesh, Matrix4x4.CreateTranslation(view.Eye + view.Forward * 4f));
        if (VariantsWarmed > 0)
            _particles.Warm(view);
        WarmTicks += Stopwatch.GetTimestamp() - warming;
        Raylib.ClearBackground(ClearColor(rendering, camera));

        // Where it pays (see FlushChoice), each pass is handed on as it ends, so the pixels of one are shaded
        // while the next is sent, instead of all at the frame's end. (Each hand-over is a scene the driver keeps with
        // its last binning until reused: every 16 draws gained 2 % more but kept more of that memory.)
        _solids.DrawOpaque(view, _lists.Opaque, Recorder);
        Flush();
        _solids.DrawBatches(view, Recorder);
        Flush();
        // Last of the opaque solids: the ground under the props and the car is hidden before it is shaded.
        _solids.DrawOpaque(view, _lists.Grounds, Recorder);
        Flush();
        if (!_shadow.Ready)
            _groundShadows.Draw(view, visuals);
        if (sky is not null)
            _sky.Draw(view, sky, atmosphere, Recorder);
        _solids.DrawSeeThrough(view, _lists.SeeThrough, Recorder);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _flat.Draw(view, _lists.Flat);
        _particles.Draw(view, rendering.Emitters, Recorder);

        End3D();
        // The view's last pixels are shaded while the interface over it is sent.
        Flush();
        Recorder?.EndFrame();
    }

    void Flush()
    {
        if (_flushing.Flushing)
            GlCalls.Flush();
    }

    public void Dispose()
    {
        _shadow.Dispose();
        _solids.Dispose();
        _batches.Dispose();
    }

    static MaterialAsset? SkyOf(RenderingSystem rendering, ViewCamera camera) => camera.Clear == CameraClear.Sky ? rendering.Atmosphere.SkyMaterial : null;

    static Raylib_cs.Color ClearColor(RenderingSystem rendering, ViewCamera camera) =>
        RayColor.From(SkyOf(rendering, camera) is { } sky ? sky.SecondColor : camera.Background);

    static void Begin3D(in FrameView view)
    {
        Rlgl.SetClipPlanes(Math.Clamp(view.Near, 0.01f, view.Far * 0.5f), view.Far);
        Raylib.BeginMode3D(new Camera3D(view.Eye, view.Eye + view.Forward, view.Up, view.FieldOfView, CameraProjection.Perspective));
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(CullFront);
    }

    static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }
}
