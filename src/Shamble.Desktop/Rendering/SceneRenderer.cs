/*
 * Turns the world's camera, lights, renderers, outlines and particles into a finished picture
 * through raylib. Draw is the path through it: pick lights, gather visible renderers into batches,
 * fill the shadow map, draw solids, see-through meshes and particles into an off-screen target,
 * write the outline mask, and compose the result. If any of the four shader programs fails to
 * compile, meshes are drawn unlit one by one instead, without shadows or outlines. Batches, arrays
 * and targets are fields reused between frames, and the counters filled along the way become
 * Stats. Matrices stay in row-vector form until they are transposed for raylib and the shaders.
 */
using System.Numerics;
using Raylib_cs;
using Shamble.Platform.Core;
using Shamble.Platform.Diagnostics;
using Shamble.Platform.Rendering;
using Camera = Shamble.Platform.Rendering.Camera;
using Color = Shamble.Platform.Rendering.Color;
using GameMesh = Shamble.Platform.Rendering.Mesh;
using GpuMaterial = Raylib_cs.Material;
using GpuMesh = Raylib_cs.Mesh;
using Material = Shamble.Platform.Rendering.Material;

namespace Shamble.Desktop.Rendering;

/// <summary>What the renderer did in the last frame.</summary>
public readonly record struct RenderStats(int DrawCalls, int ShadowDrawCalls, int Instances, int Particles)
{
    /// <summary>
    /// The first figure already includes the shadow calls; the one in brackets is a share of it,
    /// not an addition.
    /// </summary>
    public override string ToString() =>
        $"{DrawCalls} draw calls ({ShadowDrawCalls} for shadows), {Instances} mesh instances, {Particles} particles";
}

/// <summary>
/// Draws the scene from the main camera: a shadow map from the main light, the solid meshes
/// instanced by mesh, the see-through ones back to front, the particles as camera-facing
/// billboards, then one pass over the image that adds the outlines and the colour grade.
/// Reads the world; never changes it.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Width and height in texels; the depth texture, the viewport, the texel snapping and the lit
    /// program's texel size all depend on this one value.
    /// </summary>
    public const int ShadowMapSize = 2048;

    /// <summary>Outline widths are stored in the mask's alpha as a fraction of this many pixels.</summary>
    public const float OutlineWidthScale = 16f;

    private static readonly Color DefaultSunColor = new(1f, 0.95f, 0.85f);
    /// <summary>
    /// Used when no directional light is active, and for a light whose forward vector is too short
    /// to normalise.
    /// </summary>
    private static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));

    /// <summary>Maps the engine's 0..1 depth range (left-handed projections) to OpenGL's -1..1.</summary>
    private static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    private readonly Log _log;
    private readonly MeshLibrary _meshes;
    private readonly ParticleDrawer _particles;
    /// <summary>
    /// True only when all four programs compiled; a single failure switches the whole frame to the
    /// unlit path.
    /// </summary>
    private readonly bool _instancing;

    /// <summary>
    /// Three sets, because one renderer can be in each of them in the same frame with different
    /// colours: its own, the fixed caster colours, and the outline's colour and width.
    /// </summary>
    private readonly BatchSet _solids;
    private readonly BatchSet _casters;
    private readonly BatchSet _outlined;
    /// <summary>
    /// Doubles when full and is never shrunk; only the first _transparentCount entries belong to
    /// the current frame.
    /// </summary>
    private Transparent[] _transparent = new Transparent[64];
    /// <summary>
    /// Sorted nearest first while lights are chosen, then split into the three arrays below, since
    /// the program takes position, colour and range as separate uniform arrays.
    /// </summary>
    private readonly PointLight[] _pointLights = new PointLight[Shaders.MaxPointLights];
    private readonly Vector3[] _pointPositions = new Vector3[Shaders.MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[Shaders.MaxPointLights];
    private readonly float[] _pointRanges = new float[Shaders.MaxPointLights];
    private int _transparentCount;
    /// <summary>
    /// Scratch space for one run of equal meshes. Its own mesh is left at the default and is not
    /// drawn; DrawTransparent passes the run's mesh itself.
    /// </summary>
    private readonly InstanceBatch _transparentRun;
    private readonly List<MeshRenderer> _outlineRenderers = [];

    private readonly Shader _lit;
    private readonly Shader _depth;
    private readonly Shader _mask;
    private readonly Shader _post;
    private GpuMaterial _litMaterial;
    private GpuMaterial _depthMaterial;
    private GpuMaterial _maskMaterial;
    private GpuMaterial _unlitMaterial;
    private readonly Locations _at;

    private readonly uint _shadowFramebuffer;
    private readonly bool _shadowMapReady;
    private readonly Texture2D _shadowDepth;
    private RenderTexture2D _sceneTarget;
    private RenderTexture2D _maskTarget;
    /// <summary>
    /// Zero until the first targets are loaded, which is how EnsureTargets and Dispose know whether
    /// there is anything to unload.
    /// </summary>
    private int _targetWidth;
    private int _targetHeight;

    private int _drawCalls;
    private int _shadowDrawCalls;
    private int _instances;

    /// <summary>
    /// Needs a live graphics context, as it uploads meshes, compiles programs and creates the
    /// shadow framebuffer. The screen-sized targets wait until Draw knows the size.
    /// </summary>
    public SceneRenderer(Log log)
    {
        _log = log;
        _meshes = new MeshLibrary(log);
        _particles = new ParticleDrawer();
        _solids = new BatchSet(_meshes);
        _casters = new BatchSet(_meshes);
        _outlined = new BatchSet(_meshes);
        _transparentRun = new InstanceBatch(default);

        _lit = Load(Shaders.LitVertex, Shaders.LitFragment, "lighting");
        _depth = Load(Shaders.DepthVertex, Shaders.DepthFragment, "shadow depth");
        _mask = Load(Shaders.MaskVertex, Shaders.MaskFragment, "outline mask");
        // With no vertex source raylib supplies its default vertex shader, which is enough for the
        // flat rectangle that Compose draws.
        _post = Raylib.LoadShaderFromMemory(null, Shaders.PostFragment);
        _instancing = IsCompiled(_lit) && IsCompiled(_depth) && IsCompiled(_mask) && IsCompiled(_post);
        if (!_instancing)
            _log.Warning("The renderer's shaders did not compile on this graphics driver; drawing unlit, one mesh at a time, without shadows or outlines.");

        _litMaterial = MaterialFor(_lit);
        _depthMaterial = MaterialFor(_depth);
        _maskMaterial = MaterialFor(_mask);
        _unlitMaterial = Raylib.LoadMaterialDefault();
        _at = new Locations(_lit, _depth, _mask, _post);

        _shadowFramebuffer = Rlgl.LoadFramebuffer();
        // The false asks for a texture instead of a render buffer, because the lit program has to
        // sample the depth later.
        uint depthId = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        Rlgl.FramebufferAttach(_shadowFramebuffer, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        _shadowDepth = new Texture2D { Id = depthId, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        _shadowMapReady = _instancing && Rlgl.FramebufferComplete(_shadowFramebuffer);
        if (_instancing && !_shadowMapReady)
            _log.Warning("The shadow map could not be set up on this graphics driver; shadows are off.");
        if (_instancing)
        {
            // raylib binds material maps to texture units and names them by these locations.
            _litMaterial.Maps[(int)MaterialMapIndex.Normal].Texture = _shadowDepth;
            // The material holds a copy of the shader struct, but both copies point to the same
            // location table, so this write reaches the material as well.
            _lit.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(_lit, "shadowMap");
        }
    }

    public RenderStats Stats { get; private set; }

    public void Draw(World world)
    {
        _drawCalls = _shadowDrawCalls = _instances = 0;
        var rendering = world.Rendering;
        var camera = rendering.MainCamera;
        // A window that reports a size of zero would otherwise lead to empty targets and a
        // division by zero in the texel size.
        int width = Math.Max(1, Raylib.GetScreenWidth());
        int height = Math.Max(1, Raylib.GetScreenHeight());
        if (camera == null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(20, 22, 28, 255));
            Stats = default;
            return;
        }

        EnsureTargets(width, height);
        var (view, projection) = GlMatrices(camera);
        var viewProjection = view * projection;
        // Inverting the view gives the camera's placement in the world. Taking the position from
        // there keeps lighting, sorting and the shadow box in step with the view that is really
        // drawn.
        Matrix4x4.Invert(view, out var cameraWorld);
        var cameraPosition = cameraWorld.Translation;

        var (sunDirection, sunColor, fillDirection, fillColor) = PickLights(rendering);
        var (lightViewProjection, shadowTexelSize) = ShadowProjection(camera, cameraPosition, sunDirection);
        Gather(rendering, cameraPosition, new Frustum(viewProjection), new Frustum(lightViewProjection));
        // With no casters the map is not redrawn, so the lit program must be told that shadows are
        // off or it would read an older frame's depth.
        bool shadows = _shadowMapReady && rendering.Shadows == ShadowQuality.All && _casters.InstanceCount > 0;
        // This has to come before the scene target is bound, because the shadow pass ends by
        // unbinding its framebuffer.
        if (shadows)
            DrawShadowMap(lightViewProjection);

        Raylib.BeginTextureMode(_sceneTarget);
        Raylib.ClearBackground(ToRaylib(camera.Background));
        Begin3D(view, projection);
        if (_instancing)
        {
            // Uniforms keep their values in the program, so what is set here serves both the solid
            // batches and the see-through runs below.
            SetMatrix(_lit, _at.LitViewProjection, viewProjection);
            SetMatrix(_lit, _at.LitLightViewProjection, lightViewProjection);
            SetVector(_lit, _at.LightDirection0, sunDirection);
            SetVector(_lit, _at.LightColor0, sunColor);
            SetVector(_lit, _at.LightDirection1, fillDirection);
            SetVector(_lit, _at.LightColor1, fillColor);
            SetVector(_lit, _at.Ambient, ToVector(rendering.Ambient));
            SetVector(_lit, _at.CameraPosition, cameraPosition);
            SetVector(_lit, _at.FogColor, ToVector(camera.Background));
            // Fog uses the far clip or 160, whichever is nearer: a far clip of 100 gives 100, one
            // of 500 gives 160.
            Raylib.SetShaderValue(_lit, _at.FogDistance, MathF.Min(camera.FarClip, 160f), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_lit, _at.ShadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(_lit, _at.ShadowTexel, 1f / ShadowMapSize, ShaderUniformDataType.Float);
            // One and a half shadow texels in metres. With a reach of 25 the box is 65 m wide, a
            // texel is about 0.032 m and the offset about 0.048 m.
            Raylib.SetShaderValue(_lit, _at.ShadowNormalOffset, shadowTexelSize * 1.5f, ShaderUniformDataType.Float);
            SetPointLights(rendering, camera, cameraPosition);
            DrawBatches(_solids, _litMaterial);
            DrawTransparent();
        }
        else
            DrawUnlit(rendering);
        // Particles come last because they test against the depth the meshes wrote but write none
        // themselves. They need the camera loaded by Begin3D, so they are drawn before End3D.
        int particles = _particles.Draw(world, view, ref _drawCalls);
        End3D();
        Raylib.EndTextureMode();

        // The flag also goes to Compose, so a mask left from an earlier frame is not used when
        // nothing is outlined now.
        bool outlines = _instancing && _outlined.InstanceCount > 0;
        if (outlines)
            DrawOutlineMask(view, projection, viewProjection);
        Compose(rendering, width, height, outlines);
        Stats = new RenderStats(_drawCalls, _shadowDrawCalls, _instances, particles);
    }

    /// <summary>
    /// The main camera's view (with the shake) and its projection with OpenGL's depth range, in
    /// System.Numerics row-vector form: clip = world · view · projection.
    /// </summary>
    internal static (Matrix4x4 View, Matrix4x4 Projection) GlMatrices(Camera camera) =>
        (camera.RenderView, camera.Projection * DepthToGl);

    /// <summary>
    /// Call while the graphics context still exists; the batches keep copies of mesh handles that
    /// are dead after this, so Draw must not follow.
    /// </summary>
    public void Dispose()
    {
        _meshes.Dispose();
        _particles.Dispose();
        if (_targetWidth > 0)
        {
            Raylib.UnloadRenderTexture(_sceneTarget);
            Raylib.UnloadRenderTexture(_maskTarget);
        }
        Rlgl.UnloadFramebuffer(_shadowFramebuffer);
        Rlgl.UnloadTexture(_shadowDepth.Id);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_mask);
        Raylib.UnloadShader(_post);
    }

    // ---- Gathering ----

    /// <summary>
    /// Sorts this frame's visible renderers into the batches: what the camera can see, and what
    /// can cast a shadow into the shadow map's box.
    /// </summary>
    private void Gather(RenderWorld rendering, Vector3 cameraPosition, in Frustum view, in Frustum sun)
    {
        _solids.Clear();
        _casters.Clear();
        _outlined.Clear();
        _transparentCount = 0;
        var renderers = rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.Visible)
                continue;
            var material = renderer.Material;
            var model = renderer.Transform.LocalToWorld;
            var centre = model.Translation;
            float radius = BoundingRadius(renderer, model);
            bool seen = view.Intersects(centre, radius);
            // Tested apart from the camera's view, since an object outside the picture can still
            // throw its shadow into it. See-through materials cast none.
            bool casts = renderer.CastShadows && !material.Transparent && sun.Intersects(centre, radius);
            // The mesh is looked up only for renderers that passed a test; custom meshes with
            // nothing to draw drop out here.
            if ((!seen && !casts) || !TryMesh(renderer, out var mesh))
                continue;
            if (seen && material.Transparent)
                AddTransparent(mesh, model, material, cameraPosition);
            else if (seen)
                _solids.Add(renderer, model, material.Color, material.Emission);
            // The shadow framebuffer has only a depth attachment, so the colours do not matter and
            // are constant.
            if (casts)
                _casters.Add(renderer, model, Color.White, Color.Black);
        }

        var outlines = rendering.Outlines;
        for (int i = 0; i < outlines.Count; i++)
        {
            var outline = outlines[i];
            if (!outline.IsActiveAndEnabled || outline.Width <= 0f)
                continue;
            // The width travels in the alpha channel: 4 pixels become 4/16 = 0.25, and 16 or more
            // become 1. The floor of 1/255 keeps a very thin outline from rounding to zero in an
            // 8-bit target.
            var mask = outline.Color.WithAlpha(Math.Clamp(outline.Width / OutlineWidthScale, 1f / 255f, 1f));
            _outlineRenderers.Clear();
            outline.GameObject.GetComponentsInChildren(_outlineRenderers);
            // Outlined renderers are added without a view test, so the instance count can be above
            // zero while all of them are off screen.
            foreach (var renderer in _outlineRenderers)
                if (renderer.Visible)
                    _outlined.Add(renderer, renderer.Transform.LocalToWorld, mask, Color.Black);
        }
    }

    /// <summary>A sphere round the renderer: the unit shapes fit in one of radius √3/2, scaled by the longest axis.</summary>
    private static float BoundingRadius(MeshRenderer renderer, in Matrix4x4 model)
    {
        if (renderer.Mesh != null)
            return float.PositiveInfinity; // custom meshes are few and not centred; never culled
        // In row-vector form the first three rows are the object's axes, and their lengths are its
        // scales. Squared lengths are enough to find the longest, leaving one square root.
        float x = new Vector3(model.M11, model.M12, model.M13).LengthSquared();
        float y = new Vector3(model.M21, model.M22, model.M23).LengthSquared();
        float z = new Vector3(model.M31, model.M32, model.M33).LengthSquared();
        // The factor is √3/2 rounded up, so the sphere does not cut the corners of a box. Scales
        // of 1, 3 and 1 give a radius of about 2.6.
        return 0.8661f * MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private bool TryMesh(MeshRenderer renderer, out GpuMesh mesh)
    {
        if (renderer.Mesh is { } custom)
            return _meshes.TryCustom(custom, out mesh);
        mesh = _meshes.Shape(renderer.Shape);
        return true;
    }

    private void AddTransparent(GpuMesh mesh, in Matrix4x4 model, Material material, Vector3 cameraPosition)
    {
        if (_transparentCount == _transparent.Length)
            Array.Resize(ref _transparent, _transparent.Length * 2);
        // Distance is measured to the object's origin, and squared distances sort the same as true
        // ones. The matrix is packed here so that runs can be copied straight into the scratch
        // batch.
        _transparent[_transparentCount++] = new Transparent(
            Vector3.DistanceSquared(model.Translation, cameraPosition), mesh, InstanceBatch.Pack(model, material.Color, material.Emission));
    }

    private static (Vector3 SunDirection, Vector3 SunColor, Vector3 FillDirection, Vector3 FillColor) PickLights(RenderWorld rendering)
    {
        Light? sun = null, fill = null;
        var lights = rendering.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.IsActiveAndEnabled || light.Kind != LightKind.Directional)
                continue;
            // The strongest directional light is the sun and the runner-up the fill. With
            // strengths 1, 3, 2 the first becomes sun, the second takes over and pushes it down to
            // fill, and the third replaces that fill. On a tie the earlier light stays.
            if (sun == null || Strength(light) > Strength(sun))
            {
                fill = sun;
                sun = light;
            }
            else if (fill == null || Strength(light) > Strength(fill))
                fill = light;
        }
        // A black fill adds no light, so the direction returned with it is only there to be a
        // valid unit vector.
        if (sun == null)
            return (DefaultSunDirection, ToVector(DefaultSunColor), Vector3.UnitY, Vector3.Zero);
        var sunDirection = Direction(sun);
        return fill == null
            ? (sunDirection, Radiance(sun), Vector3.UnitY, Vector3.Zero)
            : (sunDirection, Radiance(sun), Direction(fill), Radiance(fill));

        static float Strength(Light l) => l.Intensity * (l.Color.R + l.Color.G + l.Color.B);
        static Vector3 Radiance(Light l) => ToVector(l.Color) * l.Intensity;
        static Vector3 Direction(Light l)
        {
            var d = l.Transform.Forward;
            // Normalising a vector of almost no length would yield NaN or a random direction,
            // which would then spoil the shadow matrices too.
            return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : DefaultSunDirection;
        }
    }

    /// <summary>
    /// The point lights nearest to the ground the camera looks at, up to what the lit program
    /// takes; a light whose pool cannot reach that far from the view's centre is left out.
    /// </summary>
    private void SetPointLights(RenderWorld rendering, Camera camera, Vector3 cameraPosition)
    {
        var focus = LookedAt(camera, cameraPosition);
        int count = 0;
        var lights = rendering.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Kind != LightKind.Point || !light.IsActiveAndEnabled || light.Intensity <= 0f || light.Range <= 0f)
                continue;
            var position = light.Transform.Position;
            // Measured to the edge of the light's range, and negative when the focus lies inside
            // it. A light 30 m away with range 10 scores 20 and so beats one 25 m away with range
            // 2, which scores 23.
            float distance = Vector3.Distance(position, focus) - light.Range;
            if (distance > PointLightReach)
                continue;
            // Free slots are filled first; once the list is full, a newcomer has to beat the last
            // entry, which the sorting below keeps as the farthest.
            if (count < _pointLights.Length)
                _pointLights[count++] = new PointLight(distance, position, ToVector(light.Color) * light.Intensity, light.Range);
            else if (distance < _pointLights[^1].Distance)
                _pointLights[^1] = new PointLight(distance, position, ToVector(light.Color) * light.Intensity, light.Range);
            else
                continue;
            // Keep the list nearest first, so the farthest is the one to replace.
            for (int j = count - 1; j > 0 && _pointLights[j].Distance < _pointLights[j - 1].Distance; j--)
                (_pointLights[j], _pointLights[j - 1]) = (_pointLights[j - 1], _pointLights[j]);
        }
        for (int i = 0; i < count; i++)
        {
            _pointPositions[i] = _pointLights[i].Position;
            _pointColors[i] = _pointLights[i].Color;
            _pointRanges[i] = _pointLights[i].Range;
        }
        // The count is sent even when it is zero, otherwise the program would go on using the last
        // frame's lights.
        Raylib.SetShaderValue(_lit, _at.PointCount, count, ShaderUniformDataType.Int);
        if (count == 0)
            return;
        Raylib.SetShaderValueV(_lit, _at.PointPosition, _pointPositions, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(_lit, _at.PointColor, _pointColors, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(_lit, _at.PointRange, _pointRanges, ShaderUniformDataType.Float, count);
    }

    /// <summary>Point lights this far (beyond their range) from the middle of the view are not drawn.</summary>
    private const float PointLightReach = 40f;

    /// <summary>Where the camera's line of sight meets the ground, or a point ahead of it.</summary>
    private static Vector3 LookedAt(Camera camera, Vector3 cameraPosition)
    {
        var forward = camera.Transform.Forward;
        // Distance along the view to the plane y = 0: from a height of 20 with forward.Y at -0.8
        // it is 25. A level or rising view never meets the ground in front, or only very far off,
        // so it gets a fixed 25. ShadowProjection uses the same rule, which keeps lights and
        // shadows centred on the same spot.
        float reach = forward.Y < -0.05f ? Math.Clamp(-cameraPosition.Y / forward.Y, 2f, 80f) : 25f;
        return cameraPosition + forward * reach;
    }

    /// <summary>
    /// Distance is the score from SetPointLights, with the range already taken off, not the
    /// distance to the light itself.
    /// </summary>
    private readonly record struct PointLight(float Distance, Vector3 Position, Vector3 Color, float Range);

    // ---- Passes ----

    /// <summary>An orthographic view from the sun over the ground the camera looks at, and the width of one shadow-map texel in metres.</summary>
    private static (Matrix4x4 ViewProjection, float TexelSize) ShadowProjection(Camera camera, Vector3 cameraPosition, Vector3 sunDirection)
    {
        var forward = camera.Transform.Forward;
        float reach = 25f;
        if (forward.Y < -0.05f)
            reach = Math.Clamp(-cameraPosition.Y / forward.Y, 2f, 80f);
        var focus = cameraPosition + forward * reach;
        // Half the width of the square the map covers. It grows with the viewing distance: a reach
        // of 25 gives 32.5, while 5 is raised to 12 and 80 is cut to 80.
        float radius = Math.Clamp(reach * 1.3f, 12f, 80f);
        // The light's eye stands 100 m up-sun of the focus and sees from 1 to 200 m, so the focus
        // lies near the middle of the depth range and casters well above it still fit.
        const float back = 100f;
        // A look-at matrix breaks down when its up vector is parallel to the view, so a nearly
        // vertical sun uses Z instead of Y.
        var up = MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Matrix4x4.CreateLookAtLeftHanded(focus - sunDirection * back, focus, up);
        // Snap to whole shadow-map texels so the shadows do not shimmer as the camera moves.
        float texel = 2f * radius / ShadowMapSize;
        // M41 and M42 are the view's sideways shifts in metres, so rounding them to multiples of a
        // texel moves the map in whole texel steps only.
        lightView.M41 = MathF.Round(lightView.M41 / texel) * texel;
        lightView.M42 = MathF.Round(lightView.M42 / texel) * texel;
        var lightProjection = Matrix4x4.CreateOrthographicLeftHanded(2f * radius, 2f * radius, 1f, 2f * back);
        return (lightView * lightProjection * DepthToGl, texel);
    }

    private void DrawShadowMap(in Matrix4x4 lightViewProjection)
    {
        // Flushes whatever rlgl has collected for the previous framebuffer; it would otherwise be
        // drawn into the shadow map.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowFramebuffer);
        Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        SetMatrix(_depth, _at.DepthViewProjection, lightViewProjection);
        // DrawBatches adds to the common total, so the shadow pass's share is the difference.
        // Instances are left out, as the casters would be counted again on top of the scene's own
        // meshes.
        int before = _drawCalls;
        DrawBatches(_casters, _depthMaterial, countInstances: false);
        _shadowDrawCalls = _drawCalls - before;
        Rlgl.EnableBackfaceCulling();
        // The viewport is still the shadow map's size here; the BeginTextureMode call that follows
        // in Draw sets its own.
        Rlgl.DisableFramebuffer();
    }

    private void DrawBatches(BatchSet set, GpuMaterial material, bool countInstances = true)
    {
        foreach (var batch in set.Active)
        {
            // The array is usually longer than the batch, so the count must go along to keep old
            // entries from being drawn.
            Raylib.DrawMeshInstanced(batch.Mesh, material, batch.Instances, batch.Count);
            _drawCalls++;
            if (countInstances)
                _instances += batch.Count;
        }
    }

    /// <summary>See-through meshes after the solids, farthest first, without writing depth; runs of one mesh share a call.</summary>
    private void DrawTransparent()
    {
        if (_transparentCount == 0)
            return;
        // The range matters: entries past the count are leftovers from fuller frames and would mix
        // into this one.
        Array.Sort(_transparent, 0, _transparentCount, FarthestFirst.Instance);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        int i = 0;
        while (i < _transparentCount)
        {
            var mesh = _transparent[i].Mesh;
            _transparentRun.Clear();
            // Only neighbours in the sorted order are joined. Meshes A, A, B, A take three calls,
            // because pulling the last A forward would break the back-to-front order that blending
            // needs.
            for (; i < _transparentCount && _transparent[i].Mesh.VaoId == mesh.VaoId; i++)
                _transparentRun.AddPacked(_transparent[i].Packed);
            Raylib.DrawMeshInstanced(mesh, _litMaterial, _transparentRun.Instances, _transparentRun.Count);
            _drawCalls++;
            _instances += _transparentRun.Count;
        }
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The fallback when the shaders are missing: raylib's own shader, one mesh per call.</summary>
    private void DrawUnlit(RenderWorld rendering)
    {
        // The struct is copied but its maps are shared through a pointer, so each colour written
        // below lands in the field's material; that works because it is set anew before every
        // mesh.
        var material = _unlitMaterial;
        var renderers = rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            // Goes through the world's list directly instead of the gathered batches, so there is
            // no culling and see-through meshes are not sorted.
            if (!renderer.Visible || !TryMesh(renderer, out var mesh))
                continue;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(renderer.Material.Color);
            Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(renderer.Transform.LocalToWorld));
            _drawCalls++;
            _instances++;
        }
    }

    private void DrawOutlineMask(in Matrix4x4 view, in Matrix4x4 projection, in Matrix4x4 viewProjection)
    {
        Raylib.BeginTextureMode(_maskTarget);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // The mask target has its own depth buffer holding only outlined meshes, so parts hidden
        // behind other scenery are still marked.
        Begin3D(view, projection);
        SetMatrix(_mask, _at.MaskViewProjection, viewProjection);
        // The mask keeps the outline colour and width as written, not blended with the clear colour.
        Rlgl.DisableColorBlend();
        DrawBatches(_outlined, _maskMaterial, countInstances: false);
        Rlgl.EnableColorBlend();
        End3D();
        Raylib.EndTextureMode();
    }

    private void Compose(RenderWorld rendering, int width, int height, bool outlines)
    {
        var (scale, offset, saturation) = Grade(rendering.Grading);
        float widest = 0f;
        var list = rendering.Outlines;
        // The widest active outline sets how far the program has to search. It is capped at 16
        // pixels, the largest width the mask's alpha can express.
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsActiveAndEnabled)
                widest = MathF.Max(widest, MathF.Min(list[i].Width, OutlineWidthScale));
        Raylib.BeginShaderMode(_post);
        // Must come after BeginShaderMode: raylib keeps an extra texture only for the next batch
        // it draws, and switching shaders can flush a batch.
        Raylib.SetShaderValueTexture(_post, _at.PostMask, _maskTarget.Texture);
        Raylib.SetShaderValue(_post, _at.PostTexel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_post, _at.PostSearchRadius, widest, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_post, _at.PostWidthScale, OutlineWidthScale, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_post, _at.PostOutlinesOn, outlines ? 1 : 0, ShaderUniformDataType.Int);
        SetVector(_post, _at.PostGradeScale, scale);
        SetVector(_post, _at.PostGradeOffset, offset);
        Raylib.SetShaderValue(_post, _at.PostSaturation, saturation, ShaderUniformDataType.Float);
        // Render textures are stored upside down; a negative height flips the image back.
        Raylib.DrawTextureRec(_sceneTarget.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        _drawCalls++;
    }

    /// <summary>The colour grade of each look: per-channel scale, offset and saturation.</summary>
    private static (Vector3 Scale, Vector3 Offset, float Saturation) Grade(ColorGrading grading)
    {
        // Scale one, offset zero and saturation one mean no change; a disabled grade and an
        // unlisted index both end up there.
        if (!grading.Enabled)
            return (Vector3.One, Vector3.Zero, 1f);
        return grading.LookupIndex switch
        {
            1 => (new Vector3(1.08f, 1.0f, 0.86f), new Vector3(0.02f, 0.01f, 0f), 1.08f), // warm
            2 => (new Vector3(0.9f, 0.98f, 1.1f), new Vector3(0f, 0.01f, 0.03f), 0.9f), // cold
            3 => (new Vector3(0.55f, 0.62f, 0.9f), new Vector3(0f, 0.01f, 0.05f), 0.6f), // night
            _ => (Vector3.One, Vector3.Zero, 1f), // neutral
        };
    }

    // ---- Raylib plumbing ----

    private void EnsureTargets(int width, int height)
    {
        // Runs every frame, but the targets are rebuilt only when the window's size has changed.
        if (width == _targetWidth && height == _targetHeight)
            return;
        if (_targetWidth > 0)
        {
            Raylib.UnloadRenderTexture(_sceneTarget);
            Raylib.UnloadRenderTexture(_maskTarget);
        }
        _sceneTarget = Raylib.LoadRenderTexture(width, height);
        _maskTarget = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
        // The outline search reads past the screen's edges; repeating would bring the far edge's outlines in.
        Raylib.SetTextureWrap(_maskTarget.Texture, TextureWrap.Clamp);
        _targetWidth = width;
        _targetHeight = height;
    }

    /// <summary>Loads the engine's camera into rlgl (raylib wants the transposed, column-vector form) for its own drawing.</summary>
    private static void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        // Geometry collected so far belongs to the old matrices and must be drawn before they
        // change. Call this after BeginTextureMode, which loads matrices of its own, and pair it
        // with End3D.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // The meshes are wound for a right-handed world; seen through a left-handed camera their
        // fronts turn clockwise, so faces are not culled (the meshes are closed and low-poly).
        Rlgl.DisableBackfaceCulling();
    }

    private static void End3D()
    {
        // Flushes while the camera is still loaded; after the pop, collected particles would be
        // placed with the 2D matrices.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // Only the projection was pushed, so the model-view matrix is reset to identity instead of
        // popped.
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    private Shader Load(string vertex, string fragment, string what)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // raylib's instanced drawing feeds the per-instance matrices to the attribute stored in
        // this slot, so it has to point at the program's instanceTransform.
        if (IsCompiled(shader))
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        else
            _log.Warning($"The {what} shader did not compile.");
        return shader;
    }

    /// <summary>
    /// raylib can hand back its default shader when compiling fails, so a non-zero id proves
    /// nothing by itself. The table check matters because Load and the constructor write into it.
    /// </summary>
    private static bool IsCompiled(Shader shader) => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() && shader.Locs != null;

    private static GpuMaterial MaterialFor(Shader shader)
    {
        // Each call allocates its own set of maps, so the shadow texture put into the lit material
        // does not show up in the others.
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    /// <summary>
    /// The one place where uniform matrices change from row-vector form to raylib's layout; callers
    /// must pass them untransposed.
    /// </summary>
    private static void SetMatrix(Shader shader, int location, in Matrix4x4 m) =>
        Raylib.SetShaderValueMatrix(shader, location, Matrix4x4.Transpose(m));

    private static void SetVector(Shader shader, int location, Vector3 v) =>
        Raylib.SetShaderValue(shader, location, v, ShaderUniformDataType.Vec3);

    internal static Vector3 ToVector(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest byte instead of down: 0.5 becomes 128.
    /// Clamping keeps values brighter than 1 at 255 instead of letting them wrap.
    /// </summary>
    internal static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));

    private readonly record struct Transparent(float DistanceSquared, GpuMesh Mesh, Matrix4x4 Packed);

    private sealed class FarthestFirst : IComparer<Transparent>
    {
        public static readonly FarthestFirst Instance = new();

        /// <summary>
        /// The operands are swapped to get descending order. Equal distances may come out in either
        /// order, as Array.Sort is not stable.
        /// </summary>
        public int Compare(Transparent a, Transparent b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    }

    /// <summary>Uniform locations, looked up once.</summary>
    private sealed class Locations(Shader lit, Shader depth, Shader mask, Shader post)
    {
        /// <summary>
        /// The names must match the shader sources exactly. raylib answers -1 for a name it cannot
        /// find, and OpenGL silently ignores values set at -1, so a typing error shows up only in
        /// the picture.
        /// </summary>
        public readonly int LitViewProjection = Raylib.GetShaderLocation(lit, "viewProjection");
        public readonly int LitLightViewProjection = Raylib.GetShaderLocation(lit, "lightViewProjection");
        public readonly int LightDirection0 = Raylib.GetShaderLocation(lit, "lightDirection0");
        public readonly int LightColor0 = Raylib.GetShaderLocation(lit, "lightColor0");
        public readonly int LightDirection1 = Raylib.GetShaderLocation(lit, "lightDirection1");
        public readonly int LightColor1 = Raylib.GetShaderLocation(lit, "lightColor1");
        public readonly int Ambient = Raylib.GetShaderLocation(lit, "ambient");
        public readonly int CameraPosition = Raylib.GetShaderLocation(lit, "cameraPosition");
        public readonly int FogColor = Raylib.GetShaderLocation(lit, "fogColor");
        public readonly int FogDistance = Raylib.GetShaderLocation(lit, "fogDistance");
        public readonly int ShadowsOn = Raylib.GetShaderLocation(lit, "shadowsOn");
        public readonly int ShadowTexel = Raylib.GetShaderLocation(lit, "shadowTexel");
        public readonly int ShadowNormalOffset = Raylib.GetShaderLocation(lit, "shadowNormalOffset");
        public readonly int PointCount = Raylib.GetShaderLocation(lit, "pointCount");
        public readonly int PointPosition = Raylib.GetShaderLocation(lit, "pointPosition");
        public readonly int PointColor = Raylib.GetShaderLocation(lit, "pointColor");
        public readonly int PointRange = Raylib.GetShaderLocation(lit, "pointRange");
        /// <summary>
        /// The depth and mask programs use the same uniform name as the lit one, but a location is
        /// valid only in its own program, hence separate fields.
        /// </summary>
        public readonly int DepthViewProjection = Raylib.GetShaderLocation(depth, "viewProjection");
        public readonly int MaskViewProjection = Raylib.GetShaderLocation(mask, "viewProjection");
        public readonly int PostMask = Raylib.GetShaderLocation(post, "outlineMask");
        public readonly int PostTexel = Raylib.GetShaderLocation(post, "texel");
        public readonly int PostSearchRadius = Raylib.GetShaderLocation(post, "searchRadius");
        public readonly int PostWidthScale = Raylib.GetShaderLocation(post, "widthScale");
        public readonly int PostOutlinesOn = Raylib.GetShaderLocation(post, "outlinesOn");
        public readonly int PostGradeScale = Raylib.GetShaderLocation(post, "gradeScale");
        public readonly int PostGradeOffset = Raylib.GetShaderLocation(post, "gradeOffset");
        public readonly int PostSaturation = Raylib.GetShaderLocation(post, "saturation");
    }
}
