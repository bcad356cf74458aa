using System.Numerics;
using Croc.Platform;
using Croc.Platform.Rendering;
using Raylib_cs;
using PColor = Croc.Platform.Color;
using PMaterial = Croc.Platform.Rendering.Material;
using PMesh = Croc.Platform.Rendering.Mesh;

namespace Croc.Desktop.Window;

/// <summary>Counts of one frame's 3D drawing.</summary>
internal struct RenderStats
{
    public int Cameras;
    public int DrawCalls;
    public int Triangles;
    public int Culled;
    public int Instanced;
    public int ShadowCasters;
    public int ShadowDrawCalls;
}

/// <summary>
/// Draws every enabled camera of a world in depth order into its viewport, pass by pass in the order of
/// <see cref="RenderPasses.Order"/>: opaque surfaces (copies of the same mesh and material in one instanced call;
/// skinned bodies with their bones, copies of one body together), decals (blob shadows: blended, no depth
/// writes), the sky (a far-plane quad that fills only the pixels left empty), transparent surfaces back to front
/// (water with its own shader), then particles as quads in one batch per shape and blend; the window draws the
/// interface after. Every lit surface takes the frame's <see cref="LightList"/>. On high quality the main camera's
/// frame starts with a shadow map: the casters around the player drawn from the sun into a depth picture that the
/// lit shader then samples. Objects outside a camera's view volume, or beyond the fog, are skipped; far
/// renderers switch to their LOD mesh. Matrices go to the library transposed (it multiplies column vectors;
/// System.Numerics uses rows).
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Copies of one mesh and material from this many on are drawn in one instanced call.</summary>
    public const int InstanceThreshold = 3;

    /// <summary>Side of the shadow map in texels, and how far it reaches to each side of the player in units.</summary>
    public const int ShadowMapSize = 1024;

    public const float ShadowRadius = 16f;

    private const int CullFront = 0, CullBack = 1;

    private readonly GpuCache _gpu;
    private readonly ProgramSet _lit;
    private readonly ProgramSet _depth;
    private readonly Program _water;
    private readonly Shader _sky;
    private readonly Matrix4x4[] _instancedBones = new Matrix4x4[Shaders.InstancedBones];
    private readonly Matrix4x4[] _copySlots = new Matrix4x4[Shaders.InstancedBones];
    private readonly Dictionary<(PMesh, PMaterial), SkinBatch> _skinBatches = new();
    private readonly List<SkinBatch> _usedSkin = new();
    private readonly List<(MeshRenderer Renderer, PMesh Mesh)> _single = new();
    private readonly int _locSkyForward, _locSkyRight, _locSkyUp, _locSkyHorizon, _locSkyZenith, _locSkySun, _locSkySunColor, _locSkySunCos, _locSkyClouds, _locSkyCloudColor;
    private readonly Matrix4x4[] _boneScratch = new Matrix4x4[Shaders.MaxBones];
    private float _time;
    private readonly Texture2D[] _particleTextures;
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _visible = new();
    private readonly List<MeshRenderer> _casters = new();
    private readonly Dictionary<(PMesh, PMaterial), Batch> _batches = new();
    private readonly List<Batch> _used = new();
    private readonly List<(PMesh, PMaterial)> _idle = new();
    private long _frame;
    private long _dropAt = -1, _loadedAt = -1;
    private bool _prepare;
    private readonly Dictionary<(PMesh, PMaterial), int> _pairCounts = new();
    private int _dropAbove = MinBatchesKept;
    private const int MinBatchesKept = 256;
    private readonly List<(float Distance, MeshRenderer Renderer, PMesh Mesh)> _transparent = new();
    private static readonly Comparison<(float Distance, MeshRenderer Renderer, PMesh Mesh)> FarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    private readonly LightList _lights = new();
    private readonly Vector4[] _pointPositions = new Vector4[Shaders.MaxPointLights];
    private readonly Vector3[] _pointColours = new Vector3[Shaders.MaxPointLights];
    private readonly uint _shadowFramebuffer, _shadowDepth;
    private Matrix4x4 _shadowMatrix;
    private bool _shadowsThisCamera, _fadeThisCamera;
    private Vector3? _fadeFocus;
    private HeightField? _groundField;
    private int _groundVersion = -1;
    private Texture2D _groundTexture;
    private Vector4 _groundPlace;

    public SceneRenderer(GpuCache gpu)
    {
        _gpu = gpu;
        _lit = new ProgramSet(
            new Program(Shaders.Vertex, Shaders.Fragment, instanced: false, skinned: false),
            new Program(Shaders.VertexInstanced, Shaders.Fragment, instanced: true, skinned: false),
            new Program(Shaders.VertexSkinned, Shaders.Fragment, instanced: false, skinned: true),
            new Program(Shaders.VertexSkinnedInstanced, Shaders.Fragment, instanced: true, skinned: true));
        _depth = new ProgramSet(
            new Program(Shaders.Vertex, Shaders.FragmentDepth, instanced: false, skinned: false),
            new Program(Shaders.VertexInstanced, Shaders.FragmentDepth, instanced: true, skinned: false),
            new Program(Shaders.VertexSkinned, Shaders.FragmentDepth, instanced: false, skinned: true),
            new Program(Shaders.VertexSkinnedInstanced, Shaders.FragmentDepth, instanced: true, skinned: true));
        _water = new Program(Shaders.Vertex, Shaders.FragmentWater, instanced: false, skinned: false);
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (_sky.Id == 0 || _sky.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The sky shader did not compile (see the log).");
        _locSkyForward = Raylib.GetShaderLocation(_sky, "camForward");
        _locSkyRight = Raylib.GetShaderLocation(_sky, "camRight");
        _locSkyUp = Raylib.GetShaderLocation(_sky, "camUp");
        _locSkyHorizon = Raylib.GetShaderLocation(_sky, "skyHorizon");
        _locSkyZenith = Raylib.GetShaderLocation(_sky, "skyZenith");
        _locSkySun = Raylib.GetShaderLocation(_sky, "sunDirection");
        _locSkySunColor = Raylib.GetShaderLocation(_sky, "sunColor");
        _locSkySunCos = Raylib.GetShaderLocation(_sky, "sunCos");
        _locSkyClouds = Raylib.GetShaderLocation(_sky, "clouds");
        _locSkyCloudColor = Raylib.GetShaderLocation(_sky, "cloudColor");
        _particleTextures = [MakeParticleTexture(ParticleShape.Soft), MakeParticleTexture(ParticleShape.Ring)];

        // The shadow map: a depth picture with no colour, drawn from the sun.
        _shadowFramebuffer = Rlgl.LoadFramebuffer();
        _shadowDepth = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        Rlgl.FramebufferAttach(_shadowFramebuffer, _shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_shadowFramebuffer))
        {
            Rlgl.UnloadFramebuffer(_shadowFramebuffer);
            Rlgl.UnloadTexture(_shadowDepth);
            _shadowFramebuffer = 0;
            _shadowDepth = 0;
        }
        Rlgl.DisableFramebuffer();
    }

    /// <summary>The quality the last frame was drawn at (the settings store's choice).</summary>
    public GraphicsQuality Quality { get; private set; } = GraphicsQuality.Medium;

    /// <summary>False when the graphics could not make the shadow map's frame buffer (then high draws without it).</summary>
    public bool ShadowMapAvailable => _shadowFramebuffer != 0;

    /// <summary>Lets high quality draw its shadow map (benchmarks switch it off to measure what it costs).</summary>
    public bool AllowShadows { get; set; } = true;

    private float _lodScale = 1f, _reach = 1f;

    public RenderStats Stats;

    public void Draw(World world, int screenWidth, int screenHeight)
    {
        Stats = default;
        ++_frame;
        if (_frame == _dropAt) DropIdleBatches(afterLoad: true);
        else if (_batches.Count + _skinBatches.Count > _dropAbove) DropIdleBatches(afterLoad: false);
        _time = world.Clock.Time;
        Quality = GraphicsQualities.Read(world.Settings);
        _lodScale = GraphicsQualities.LodScale(Quality);
        _reach = GraphicsQualities.ReachScale(Quality);
        RenderScene scene = world.Rendering;
        if (_prepare) PrepareBatches(scene.Renderers);
        scene.GetCameras(_cameras);
        foreach (Camera cam in _cameras) DrawCamera(scene, cam, screenWidth, screenHeight);
        Stats.Cameras = _cameras.Count;
    }

    private void DrawCamera(RenderScene scene, Camera cam, int sw, int sh)
    {
        (float px, float py, float pw, float ph) = cam.PixelRect;
        int x = (int)px, y = (int)py, w = Math.Max(1, (int)pw), h = Math.Max(1, (int)ph);
        if (cam.Clear != CameraClear.Nothing)
        {
            // Depth-only cameras (overlays) keep the picture below: colour writes are masked while clearing.
            bool depthOnly = cam.Clear == CameraClear.DepthOnly;
            Raylib.BeginScissorMode(x, y, w, h);
            if (depthOnly) Rlgl.ColorMask(false, false, false, false);
            Raylib.ClearBackground(GpuCache.ToRaylib(cam.ClearColor));
            if (depthOnly) Rlgl.ColorMask(true, true, true, true);
            Raylib.EndScissorMode();
        }

        scene.Cull(cam, _visible, _reach);
        Stats.Culled += scene.Renderers.Count - _visible.Count;
        Vector3 eye = cam.Transform.Position;
        float reach = (scene.Fog.Enabled ? MathF.Min(scene.DrawDistance, scene.Fog.End) : scene.DrawDistance) * _reach;
        scene.GatherLights(eye, _lights, reach);

        // A dummy 3D mode saves and later restores the 2D matrices; then our own view and projection take over.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        _shadowsThisCamera = AllowShadows && ShadowMapAvailable && GraphicsQualities.Shadows(Quality) && _lights.HasSun && !cam.Orthographic
            && ReferenceEquals(cam, scene.MainCamera);
        if (_shadowsThisCamera) DrawShadowMap(scene, cam);
        Rlgl.Viewport(x, sh - (y + h), w, h);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
        Rlgl.SetCullFace(CullFront);
        // Scenery dissolves near a perspective camera; the main camera also keeps the line to the player clear.
        _fadeThisCamera = !cam.Orthographic;
        Croc.Platform.Transform? player = scene.ShadowFocus;
        _fadeFocus = ReferenceEquals(cam, scene.MainCamera) && player != null && player.GameObject.ActiveInHierarchy
            ? player.Position + Vector3.UnitY * NearFade.FocusHeight
            : null;
        foreach (Program p in _lit.All) SetFrameUniforms(p, cam);
        SetFrameUniforms(_water, cam);

        Collect(_visible, eye, forShadow: false);
        foreach (RenderPass pass in RenderPasses.Order)
        {
            switch (pass)
            {
                case RenderPass.Opaque:
                    DrawOpaque(_lit);
                    break;
                case RenderPass.Decals:
                    DrawDecals();
                    break;
                case RenderPass.Sky:
                    if (cam.Clear == CameraClear.SolidColor && scene.Sky.Enabled && !cam.Orthographic) DrawSky(scene, cam);
                    break;
                case RenderPass.Transparent:
                    DrawTransparent(scene);
                    break;
                case RenderPass.Effects:
                    if (scene.Emitters.Count > 0) DrawParticles(scene, cam);
                    break;
                case RenderPass.Ui:
                    // The window draws the interface over every camera's picture.
                    break;
            }
        }
        foreach (Batch b in _used) b.Count = 0;

        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, sw, sh);
    }

    // Sorts what a pass list draws: transparent surfaces apart (not for the shadow map, which takes only solid
    // casters), renderers with overrides one by one, skinned bodies by mesh and material, the rest in batches.
    private void Collect(List<MeshRenderer> renderers, Vector3 eye, bool forShadow)
    {
        _used.Clear();
        _transparent.Clear();
        _usedSkin.Clear();
        _single.Clear();
        foreach (MeshRenderer r in renderers)
        {
            PMaterial m = r.Material;
            PMesh mesh = r.LodMesh == null ? r.Mesh! : r.MeshAt(Vector3.Distance(eye, r.WorldBounds.Center), _lodScale)!;
            if (m.Transparent)
            {
                if (!forShadow) _transparent.Add((Vector3.DistanceSquared(eye, r.WorldBounds.Center), r, mesh));
                continue;
            }
            if (r.HasOverrides && !forShadow)
            {
                _single.Add((r, mesh));
                continue;
            }
            if (r.Skin != null && mesh.Weights != null)
            {
                if (!_skinBatches.TryGetValue((mesh, m), out SkinBatch? sb))
                {
                    sb = new SkinBatch(mesh, m);
                    _skinBatches[(mesh, m)] = sb;
                }
                if (sb.Renderers.Count == 0)
                {
                    _usedSkin.Add(sb);
                    sb.Used = _frame;
                }
                sb.Renderers.Add(r);
                continue;
            }
            if (!_batches.TryGetValue((mesh, m), out Batch? b))
            {
                b = new Batch(mesh, m);
                _batches[(mesh, m)] = b;
            }
            if (b.Count == 0)
            {
                _used.Add(b);
                b.Used = _frame;
            }
            b.Add(Matrix4x4.Transpose(r.WorldMatrix));
        }
    }

    // Batches, then skinned bodies (copies of one body together), then renderers with overrides of their own one
    // by one; decals among them wait for the decal pass.
    private void DrawOpaque(ProgramSet set)
    {
        foreach (Batch b in _used)
            if (!b.Material.Decal) DrawBatch(b, set);
        foreach (SkinBatch sb in _usedSkin)
        {
            DrawSkinBatch(sb, set);
            sb.Renderers.Clear();
        }
        foreach ((MeshRenderer r, PMesh mesh) in _single)
            if (!r.Material.Decal) DrawSingle(r, mesh, set);
    }

    // Decals lie on what was drawn: blended, not writing depth, before the sky (which would hide them).
    private void DrawDecals()
    {
        if (!GraphicsQualities.Decals(Quality)) return;
        bool any = false;
        foreach (Batch b in _used)
        {
            if (!b.Material.Decal) continue;
            BeginDecals(ref any);
            DrawBatch(b, _lit);
        }
        foreach ((MeshRenderer r, PMesh mesh) in _single)
        {
            if (!r.Material.Decal) continue;
            BeginDecals(ref any);
            DrawSingle(r, mesh, _lit);
        }
        if (any) Rlgl.EnableDepthMask();
    }

    private static void BeginDecals(ref bool begun)
    {
        if (begun) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        begun = true;
    }

    private void DrawTransparent(RenderScene scene)
    {
        if (_transparent.Count == 0) return;
        _transparent.Sort(FarFirst);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        bool ground = BindGround(scene.Ground);
        foreach ((_, MeshRenderer r, PMesh mesh) in _transparent)
        {
            if (r.Material.Shading == Shading.Water)
            {
                Locations loc = _water.Loc;
                SetMaterial(_water, r.Material, r);
                Raylib.SetShaderValue(_water.Shader, loc.Time, _time, ShaderUniformDataType.Float);
                Vector3 size = r.WorldBounds.Size;
                Raylib.SetShaderValue(_water.Shader, loc.WaterSize, new Vector2(size.X, size.Z), ShaderUniformDataType.Vec2);
                Raylib.SetShaderValue(_water.Shader, loc.Zenith, GpuCache.Rgb(scene.Sky.Zenith), ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(_water.Shader, loc.GroundOn, ground ? 1f : 0f, ShaderUniformDataType.Float);
                if (ground)
                {
                    Raylib.SetShaderValue(_water.Shader, loc.GroundPlace, _groundPlace, ShaderUniformDataType.Vec4);
                    Raylib.SetShaderValue(_water.Shader, loc.GroundBase, _groundField!.Origin.Y, ShaderUniformDataType.Float);
                }
                Raylib.DrawMesh(_gpu.Mesh(mesh), _water.Material, Matrix4x4.Transpose(r.WorldMatrix));
            }
            else
            {
                SetMaterial(_lit.Flat, r.Material, r);
                Raylib.DrawMesh(_gpu.Mesh(mesh), _lit.Flat.Material, Matrix4x4.Transpose(r.WorldMatrix));
            }
            if (r.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
            Stats.DrawCalls++;
            Stats.Triangles += mesh.TriangleCount;
        }
        Rlgl.EnableDepthMask();
    }

    // The casters near the player drawn from the sun into the depth picture; the lit programs then sample it.
    private void DrawShadowMap(RenderScene scene, Camera cam)
    {
        Croc.Platform.Transform? focusTransform = scene.ShadowFocus;
        Vector3 focus = focusTransform != null && focusTransform.GameObject.ActiveInHierarchy
            ? focusTransform.Position
            : cam.Transform.Position + cam.Transform.Forward * (ShadowRadius * 0.5f);
        var view = new ShadowView(focus, _lights.SunDirection, ShadowRadius, ShadowMapSize);
        _casters.Clear();
        IReadOnlyList<MeshRenderer> all = scene.Renderers;
        float near = ShadowRadius * 3f;
        for (int i = 0; i < all.Count; i++)
        {
            MeshRenderer r = all[i];
            if (r.Mesh == null || !r.CastShadows || r.Material.Transparent || r.Material.Decal || !cam.DrawsLayer(r.GameObject.Layer)) continue;
            Bounds b = r.WorldBounds;
            if (Vector3.DistanceSquared(view.Centre, Vector3.Clamp(view.Centre, b.Min, b.Max)) > near * near || !view.Holds(b)) continue;
            _casters.Add(r);
        }
        int calls = Stats.DrawCalls;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowFramebuffer);
        Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        // Back faces into the map: the lit front faces then sit in front of their own depth, with no acne.
        Rlgl.SetCullFace(CullBack);
        Collect(_casters, cam.Transform.Position, forShadow: true);
        DrawOpaque(_depth);
        foreach (Batch b in _used) b.Count = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Stats.ShadowCasters = _casters.Count;
        Stats.ShadowDrawCalls = Stats.DrawCalls - calls;
        _shadowMatrix = Matrix4x4.Transpose(view.ViewProjection);
        Rlgl.ActiveTextureSlot(Shaders.ShadowSlot);
        Rlgl.EnableTexture(_shadowDepth);
        Rlgl.ActiveTextureSlot(0);
    }

    // The ground's heights as a one-channel float picture (sampled at most every 1024th of a side), remade when
    // the field changes; bound to its slot for the water. False when the scene has no ground.
    private bool BindGround(HeightField? field)
    {
        if (field == null) return false;
        if (!ReferenceEquals(field, _groundField) || field.Version != _groundVersion)
        {
            if (_groundTexture.Id != 0) Raylib.UnloadTexture(_groundTexture);
            int step = Math.Max(1, (Math.Max(field.SamplesX, field.SamplesZ) + 1023) / 1024);
            int tw = (field.SamplesX - 1) / step + 1, th = (field.SamplesZ - 1) / step + 1;
            float[] heights = new float[tw * th];
            for (int z = 0; z < th; z++)
                for (int x = 0; x < tw; x++)
                    heights[z * tw + x] = field[Math.Min(x * step, field.SamplesX - 1), Math.Min(z * step, field.SamplesZ - 1)];
            fixed (float* data = heights)
            {
                var image = new Image { Data = data, Width = tw, Height = th, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
                _groundTexture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(_groundTexture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_groundTexture, TextureWrap.Clamp);
            float cell = field.CellSize * step;
            _groundPlace = new Vector4(1f / (cell * tw), 1f / (cell * th), (0.5f - field.Origin.X / cell) / tw, (0.5f - field.Origin.Z / cell) / th);
            _groundField = field;
            _groundVersion = field.Version;
        }
        if (_groundTexture.Id == 0) return false;
        Rlgl.ActiveTextureSlot(Shaders.GroundSlot);
        Rlgl.EnableTexture(_groundTexture.Id);
        Rlgl.ActiveTextureSlot(0);
        return true;
    }

    private void DrawBatch(Batch b, ProgramSet set)
    {
        Raylib_cs.Mesh gpu = _gpu.Mesh(b.Mesh);
        if (b.Count >= InstanceThreshold)
        {
            SetMaterial(set.Instanced, b.Material);
            Raylib.DrawMeshInstanced(gpu, set.Instanced.Material, b.Transforms, b.Count);
            Stats.DrawCalls++;
            Stats.Instanced += b.Count;
        }
        else
        {
            SetMaterial(set.Flat, b.Material);
            for (int i = 0; i < b.Count; i++) Raylib.DrawMesh(gpu, set.Flat.Material, b.Transforms[i]);
            Stats.DrawCalls += b.Count;
        }
        Stats.Triangles += b.Mesh.TriangleCount * b.Count;
        if (b.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    // Copies of one skinned mesh share calls: each call holds as many skeletons as the bone array has room for.
    private void DrawSkinBatch(SkinBatch b, ProgramSet set)
    {
        List<MeshRenderer> list = b.Renderers;
        int stride = 1;
        foreach (MeshRenderer r in list) stride = Math.Max(stride, r.Skin!.BoneCount);
        int perCall = Shaders.InstancedBones / stride;
        if (list.Count < 2 || perCall < 2)
        {
            foreach (MeshRenderer r in list) DrawSkinned(r, b.Mesh, set);
            return;
        }
        Program p = set.SkinnedInstanced;
        Raylib_cs.Mesh gpu = _gpu.Mesh(b.Mesh);
        SetMaterial(p, b.Material);
        for (int start = 0; start < list.Count; start += perCall)
        {
            int n = Math.Min(perCall, list.Count - start);
            for (int k = 0; k < n; k++)
            {
                Skin skin = list[start + k].Skin!;
                skin.Update();
                ReadOnlySpan<Matrix4x4> bones = skin.Matrices;
                for (int i = 0; i < bones.Length; i++) _instancedBones[k * stride + i] = Matrix4x4.Transpose(bones[i]);
                _copySlots[k] = new Matrix4x4 { M11 = k };
            }
            Rlgl.EnableShader(p.Shader.Id);
            fixed (Matrix4x4* m = _instancedBones) Rlgl.SetUniformMatrices(p.Bones, m, n * stride);
            Raylib.SetShaderValue(p.Shader, p.BonesPerCopy, stride, ShaderUniformDataType.Int);
            Raylib.DrawMeshInstanced(gpu, p.Material, _copySlots, n);
            Stats.DrawCalls++;
            Stats.Instanced += n;
            Stats.Triangles += b.Mesh.TriangleCount * n;
        }
        if (b.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    private void DrawSingle(MeshRenderer r, PMesh mesh, ProgramSet set)
    {
        if (r.Skin != null && mesh.Weights != null)
        {
            DrawSkinned(r, mesh, set);
            return;
        }
        SetMaterial(set.Flat, r.Material, r);
        Raylib.DrawMesh(_gpu.Mesh(mesh), set.Flat.Material, Matrix4x4.Transpose(r.WorldMatrix));
        if (r.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls++;
        Stats.Triangles += mesh.TriangleCount;
    }

    // The skin's bone matrices take the bind-pose mesh to the world, so the model matrix is the identity.
    private void DrawSkinned(MeshRenderer r, PMesh mesh, ProgramSet set)
    {
        Skin skin = r.Skin!;
        skin.Update();
        ReadOnlySpan<Matrix4x4> bones = skin.Matrices;
        int n = Math.Min(bones.Length, _boneScratch.Length);
        for (int i = 0; i < n; i++) _boneScratch[i] = Matrix4x4.Transpose(bones[i]);
        Program p = set.Skinned;
        SetMaterial(p, r.Material, r);
        fixed (Matrix4x4* m = _boneScratch)
        {
            Rlgl.EnableShader(p.Shader.Id);
            Rlgl.SetUniformMatrices(p.Bones, m, n);
        }
        Raylib.DrawMesh(_gpu.Mesh(mesh), p.Material, Matrix4x4.Identity);
        if (r.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls++;
        Stats.Triangles += mesh.TriangleCount;
    }

    // Every live particle as a quad through the library's own batch: one flush per shape and blend, after the
    // sky and the transparent surfaces, tested against depth but not writing it.
    private void DrawParticles(RenderScene scene, Camera cam)
    {
        IReadOnlyList<ParticleEmitter> emitters = scene.Emitters;
        Vector3 eye = cam.Transform.Position;
        float reach = (scene.Fog.Enabled ? MathF.Min(scene.DrawDistance, scene.Fog.End) : scene.DrawDistance) * _reach;
        float far = float.IsFinite(reach) ? reach * reach : float.PositiveInfinity;
        float share = GraphicsQualities.EffectShare(Quality);
        Vector3 camRight = cam.Transform.Right, camUp = cam.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int group = 0; group < 4; group++)
        {
            var shape = (ParticleShape)(group >> 1);
            bool additive = (group & 1) != 0;
            bool open = false;
            for (int i = 0; i < emitters.Count; i++)
            {
                ParticleEmitter e = emitters[i];
                if (e.Count == 0 || e.Shape != shape || e.Additive != additive || !cam.DrawsLayer(e.GameObject.Layer)) continue;
                if (Vector3.DistanceSquared(eye, e.Transform.Position) > far) continue;
                if (!open)
                {
                    Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
                    Rlgl.SetTexture(_particleTextures[(int)shape].Id);
                    Rlgl.Begin(DrawMode.Quads);
                    open = true;
                    Stats.DrawCalls++;
                }
                bool flat = e.Facing == ParticleFacing.Flat;
                Vector3 right = flat ? Vector3.UnitX : camRight, up = flat ? Vector3.UnitZ : camUp;
                ReadOnlySpan<Particle> ps = e.Particles;
                // Lower qualities draw a share of each emitter's particles (every other one on low).
                int step = share >= 1f ? 1 : Math.Max(1, (int)MathF.Round(1f / share));
                for (int k = 0; k < ps.Length; k += step)
                {
                    ref readonly Particle p = ref ps[k];
                    Vector3 c = e.WorldPosition(p);
                    float half = e.SizeOf(p) * 0.5f;
                    Vector3 r = right * half, u = up * half;
                    PColor col = e.ColorOf(p);
                    Rlgl.Color4ub(col.RByte, col.GByte, col.BByte, col.AByte);
                    ParticleVertex(c - r - u, 0f, 1f);
                    ParticleVertex(c + r - u, 1f, 1f);
                    ParticleVertex(c + r + u, 1f, 0f);
                    ParticleVertex(c - r + u, 0f, 0f);
                    Stats.Triangles += 2;
                }
            }
            if (!open) continue;
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void ParticleVertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // The two particle pictures, white with the shape in the alpha: a soft blob and a thin ring.
    private static Texture2D MakeParticleTexture(ParticleShape shape)
    {
        const int size = 32;
        byte[] pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = shape == ParticleShape.Ring
                    ? MathF.Exp(-MathF.Pow((d - 0.8f) / 0.1f, 2f))
                    : MathF.Pow(MathF.Max(0f, 1f - d), 1.6f);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f);
            }
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture2D t = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            return t;
        }
    }

    // A quad on the far plane after the opaque surfaces: it colours only the pixels nothing else covered.
    private void DrawSky(RenderScene scene, Camera cam)
    {
        Sky sky = scene.Sky;
        Fog fog = scene.Fog;
        Vector3 horizon = GpuCache.Rgb(fog.Enabled ? fog.Color : cam.ClearColor);
        DirectionalLight? sun = scene.Sun;
        Vector3 dir = sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
        Vector3 sunColour = sun != null ? GpuCache.Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        float tan = MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f);
        Croc.Platform.Transform t = cam.Transform;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_sky);
        Raylib.SetShaderValue(_sky, _locSkyForward, t.Forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkyRight, t.Right * (tan * cam.Aspect), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkyUp, t.Up * tan, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkyHorizon, horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkyZenith, GpuCache.Rgb(sky.Zenith), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkySun, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkySunColor, sunColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkySunCos, MathF.Cos(sky.SunSize * MathX.Deg2Rad), ShaderUniformDataType.Float);
        // The wind's drift wraps every thousand cloud widths, so a long session keeps its float precision.
        Vector2 drift = sky.CloudWind * _time;
        drift = new Vector2(drift.X % 1000f, drift.Y % 1000f);
        Raylib.SetShaderValue(_sky, _locSkyClouds, new Vector4(Math.Clamp(sky.Clouds, 0f, 1f), 0f, drift.X, drift.Y), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_sky, _locSkyCloudColor, GpuCache.Rgb(sky.CloudColor), ShaderUniformDataType.Vec3);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls++;
        Stats.Triangles += 2;
    }

    /// <summary>
    /// A scene was loaded: its batches are made before its first frame is drawn, and those neither made for it
    /// nor drawn in its first <see cref="GpuCache.IdleFrames"/> frames (the scene before's) are let go then.
    /// Within a scene batches are kept, so a mesh and material seen again (a level of detail, a creature back in
    /// view) find their batch and drawing allocates nothing.
    /// </summary>
    public void SceneLoaded()
    {
        _loadedAt = _frame + 1; // the next frame drawn is the scene's first
        _dropAt = _frame + GpuCache.IdleFrames + 1;
        _prepare = true;
    }

    // The batches of a loaded scene's renderers are made before its first frame is drawn, each with room for
    // every renderer of its mesh and material (both levels of detail), so neither a pair's first sight nor more
    // of its copies coming into view allocates while the scene plays.
    private void PrepareBatches(IReadOnlyList<MeshRenderer> renderers)
    {
        _prepare = false;
        _pairCounts.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (r.Mesh == null || r.Material.Transparent || r.HasOverrides || r.Skin != null) continue;
            CountPair(r.Mesh, r.Material);
            if (r.LodMesh != null) CountPair(r.LodMesh, r.Material);
        }
        foreach (KeyValuePair<(PMesh, PMaterial), int> e in _pairCounts)
        {
            if (!_batches.TryGetValue(e.Key, out Batch? b))
            {
                b = new Batch(e.Key.Item1, e.Key.Item2);
                _batches[e.Key] = b;
            }
            b.Used = _frame;
            b.Reserve(e.Value);
        }
        _pairCounts.Clear();
    }

    private void CountPair(PMesh mesh, PMaterial material)
    {
        _pairCounts.TryGetValue((mesh, material), out int n);
        _pairCounts[(mesh, material)] = n + 1;
    }

    // Batches of meshes or materials that are no longer drawn (an unloaded scene) are let go. A scene that keeps
    // making new pairs is bounded too: past the bound the idle ones go, and the bound becomes twice what there was,
    // so a scene with many pairs (terrain chunks at several levels of detail) drops once and then keeps them all.
    private void DropIdleBatches(bool afterLoad)
    {
        int before = _batches.Count + _skinBatches.Count;
        _dropAt = -1;
        _idle.Clear();
        // After a load the batches not drawn since it (nor made for it) go; otherwise those idle for a while.
        long idleBefore = afterLoad ? _loadedAt : _frame - GpuCache.IdleFrames;
        foreach (KeyValuePair<(PMesh, PMaterial), Batch> e in _batches)
            if (e.Value.Used < idleBefore) _idle.Add(e.Key);
        foreach ((PMesh, PMaterial) key in _idle) _batches.Remove(key);
        _idle.Clear();
        foreach (KeyValuePair<(PMesh, PMaterial), SkinBatch> e in _skinBatches)
            if (e.Value.Used < idleBefore) _idle.Add(e.Key);
        foreach ((PMesh, PMaterial) key in _idle) _skinBatches.Remove(key);
        _idle.Clear();
        _dropAbove = Math.Max(MinBatchesKept, 2 * (afterLoad ? _batches.Count + _skinBatches.Count : before));
    }

    // A renderer's own tint, emission and texture override its shared material's for its draw only.
    private static readonly Texture2D NoTexture = new() { Id = 0, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private void SetMaterial(Program p, PMaterial m, MeshRenderer? r = null)
    {
        PColor c = m.Color;
        if (r != null) c = new PColor(c.R * r.Tint.R, c.G * r.Tint.G, c.B * r.Tint.B, c.A * r.Tint.A);
        Croc.Platform.Rendering.Texture? texture = r?.TextureOverride ?? m.Texture;
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = GpuCache.ToRaylib(c);
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture != null
            ? _gpu.Texture(texture)
            : NoTexture with { Id = Rlgl.GetTextureIdDefault() };
        Raylib.SetShaderValue(p.Shader, p.Loc.Unlit, m.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        if (p.Loc.NearFade >= 0) Raylib.SetShaderValue(p.Shader, p.Loc.NearFade, m.FadesNearCamera && _fadeThisCamera ? 1f : 0f, ShaderUniformDataType.Float);
        Vector3 glow = r != null ? GpuCache.Rgb(r.Emission) : Vector3.Zero;
        Raylib.SetShaderValue(p.Shader, p.Loc.Emission, glow, ShaderUniformDataType.Vec3);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
    }

    private void SetFrameUniforms(Program p, Camera cam)
    {
        Shader s = p.Shader;
        Locations loc = p.Loc;
        LightList lights = _lights;
        Fog fog = lights.Fog;
        Raylib.SetShaderValue(s, loc.SunDirection, lights.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.SunColor, lights.SunColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.Ambient, lights.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.FogColor, GpuCache.Rgb(fog.Color), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.FogParams, new Vector3(fog.Start * _reach, fog.End * _reach, fog.Enabled ? 1f : 0f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.ViewPosition, cam.Transform.Position, ShaderUniformDataType.Vec3);
        ReadOnlySpan<PointLightData> points = lights.Points;
        for (int i = 0; i < points.Length; i++)
        {
            _pointPositions[i] = new Vector4(points[i].Position, points[i].Range);
            _pointColours[i] = points[i].Colour;
        }
        Raylib.SetShaderValue(s, loc.PointCount, points.Length, ShaderUniformDataType.Int);
        if (points.Length > 0)
        {
            Raylib.SetShaderValueV(s, loc.PointLights, _pointPositions, ShaderUniformDataType.Vec4, points.Length);
            Raylib.SetShaderValueV(s, loc.PointColors, _pointColours, ShaderUniformDataType.Vec3, points.Length);
        }
        if (loc.FadeParams >= 0)
        {
            Raylib.SetShaderValue(s, loc.FadeParams, NearFade.Uniform, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, loc.FadeLine, _fadeFocus.HasValue ? 1f : 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, loc.FadeFocus, _fadeFocus ?? Vector3.Zero, ShaderUniformDataType.Vec3);
        }
        Raylib.SetShaderValue(s, loc.ShadowOn, _shadowsThisCamera ? 1f : 0f, ShaderUniformDataType.Float);
        if (_shadowsThisCamera)
        {
            Raylib.SetShaderValueMatrix(s, loc.ShadowMatrix, _shadowMatrix);
            Raylib.SetShaderValue(s, loc.ShadowTexel, 1f / ShadowMapSize, ShaderUniformDataType.Float);
        }
    }

    public void Dispose()
    {
        foreach (Program p in _lit.All) p.Unload();
        foreach (Program p in _depth.All) p.Unload();
        _water.Unload();
        Raylib.UnloadShader(_sky);
        foreach (Texture2D t in _particleTextures) Raylib.UnloadTexture(t);
        if (_groundTexture.Id != 0) Raylib.UnloadTexture(_groundTexture);
        if (_shadowFramebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(_shadowFramebuffer);
            Rlgl.UnloadTexture(_shadowDepth);
        }
    }

    private readonly struct Locations
    {
        public Locations(Shader s)
        {
            SunDirection = Raylib.GetShaderLocation(s, "sunDirection");
            SunColor = Raylib.GetShaderLocation(s, "sunColor");
            Ambient = Raylib.GetShaderLocation(s, "ambientColor");
            FogColor = Raylib.GetShaderLocation(s, "fogColor");
            FogParams = Raylib.GetShaderLocation(s, "fogParams");
            ViewPosition = Raylib.GetShaderLocation(s, "viewPosition");
            Unlit = Raylib.GetShaderLocation(s, "unlit");
            Emission = Raylib.GetShaderLocation(s, "emission");
            PointCount = Raylib.GetShaderLocation(s, "pointCount");
            PointLights = Raylib.GetShaderLocation(s, "pointLights");
            PointColors = Raylib.GetShaderLocation(s, "pointColors");
            ShadowOn = Raylib.GetShaderLocation(s, "shadowOn");
            ShadowMatrix = Raylib.GetShaderLocation(s, "shadowMatrix");
            ShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
            Time = Raylib.GetShaderLocation(s, "time");
            WaterSize = Raylib.GetShaderLocation(s, "waterSize");
            Zenith = Raylib.GetShaderLocation(s, "skyZenith");
            GroundOn = Raylib.GetShaderLocation(s, "groundOn");
            GroundPlace = Raylib.GetShaderLocation(s, "groundPlace");
            GroundBase = Raylib.GetShaderLocation(s, "groundBase");
            NearFade = Raylib.GetShaderLocation(s, "nearFade");
            FadeParams = Raylib.GetShaderLocation(s, "fadeParams");
            FadeFocus = Raylib.GetShaderLocation(s, "fadeFocus");
            FadeLine = Raylib.GetShaderLocation(s, "fadeLine");
            // Samplers read fixed slots: the shadow map and the ground's heights.
            int shadowMap = Raylib.GetShaderLocation(s, "shadowMap"), groundMap = Raylib.GetShaderLocation(s, "groundMap");
            if (shadowMap >= 0) Raylib.SetShaderValue(s, shadowMap, Shaders.ShadowSlot, ShaderUniformDataType.Int);
            if (groundMap >= 0) Raylib.SetShaderValue(s, groundMap, Shaders.GroundSlot, ShaderUniformDataType.Int);
        }

        public int SunDirection { get; }
        public int SunColor { get; }
        public int Ambient { get; }
        public int FogColor { get; }
        public int FogParams { get; }
        public int ViewPosition { get; }
        public int Unlit { get; }
        public int Emission { get; }
        public int PointCount { get; }
        public int PointLights { get; }
        public int PointColors { get; }
        public int ShadowOn { get; }
        public int ShadowMatrix { get; }
        public int ShadowTexel { get; }
        public int Time { get; }
        public int WaterSize { get; }
        public int Zenith { get; }
        public int GroundOn { get; }
        public int GroundPlace { get; }
        public int GroundBase { get; }
        public int NearFade { get; }
        public int FadeParams { get; }
        public int FadeFocus { get; }
        public int FadeLine { get; }
    }

    /// <summary>One compiled shader with its material and uniform locations; instanced and skinned ones know their attributes.</summary>
    private sealed class Program
    {
        public readonly Shader Shader;
        public Raylib_cs.Material Material;
        public readonly Locations Loc;
        public readonly int Bones, BonesPerCopy;

        public Program(string vertex, string fragment, bool instanced, bool skinned)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("The lighting shader did not compile (see the log).");
            if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            if (skinned)
            {
                // Bone data reach the skinned shader through its own attributes; the matrices we upload ourselves.
                Shader.Locs[(int)ShaderLocationIndex.VertexBoneIds] = Raylib.GetShaderLocationAttrib(Shader, "vertexBoneIds");
                Shader.Locs[(int)ShaderLocationIndex.VertexBoneWeights] = Raylib.GetShaderLocationAttrib(Shader, "vertexBoneWeights");
            }
            Bones = Raylib.GetShaderLocation(Shader, "boneMatrices");
            BonesPerCopy = Raylib.GetShaderLocation(Shader, "bonesPerCopy");
            Loc = new Locations(Shader);
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public void Unload() => Raylib.UnloadShader(Shader);
    }

    /// <summary>The four vertex paths (plain, instanced, skinned, skinned and instanced) with one fragment stage.</summary>
    private sealed class ProgramSet(Program flat, Program instanced, Program skinned, Program skinnedInstanced)
    {
        public readonly Program Flat = flat, Instanced = instanced, Skinned = skinned, SkinnedInstanced = skinnedInstanced;
        public readonly Program[] All = [flat, instanced, skinned, skinnedInstanced];
    }
    private sealed class SkinBatch(PMesh mesh, PMaterial material)
    {
        public readonly PMesh Mesh = mesh;
        public readonly PMaterial Material = material;
        public readonly List<MeshRenderer> Renderers = new();
        public long Used;
    }

    private sealed class Batch(PMesh mesh, PMaterial material)
    {
        public readonly PMesh Mesh = mesh;
        public readonly PMaterial Material = material;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;
        public long Used;

        public void Reserve(int count)
        {
            if (Transforms.Length < count) Array.Resize(ref Transforms, count);
        }

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }
}
