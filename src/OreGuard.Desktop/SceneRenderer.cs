using System.Numerics;
using System.Runtime.InteropServices;
using OreGuard.Engine;
using Raylib_cs;
using EColor = OreGuard.Engine.Color;
using Transform = OreGuard.Engine.Transform;
using RColor = Raylib_cs.Color;

namespace OreGuard.Desktop;

/// <summary>
/// Draws the engine's 3D world from <see cref="Camera.main"/>: every enabled mesh renderer, grouped
/// by mesh and colour into instanced draws, after culling against the view; then particles and
/// trails. The engine is left-handed (+Z forward); the view is built left-handed and each unit mesh
/// is mirrored in Z first, so the picture is not mirrored and faces keep their winding.
/// Placement matches <see cref="Camera.WorldToScreenPoint"/>.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    enum MeshId { Cube, Sphere, Cylinder, Cone, Plane, Count }

    readonly struct Part
    {
        public readonly MeshId mesh;
        public readonly Matrix4x4 local;
        public Part(MeshId mesh, Matrix4x4 local) { this.mesh = mesh; this.local = local; }
    }

    readonly Mesh[] meshes = new Mesh[(int)MeshId.Count];
    readonly Part[][] shapeParts;
    Material material;
    Shader shader;
    readonly int locLightDir, locAmbient;

    /// <summary>Direction towards the light, in world space.</summary>
    public Vector3 lightDirection = Vector3.Normalize(new Vector3(0.35f, 1f, -0.45f));
    public float ambient = 0.45f;

    sealed class Batch
    {
        public MeshId mesh;
        public EColor color;
        /// <summary>Placed with a mirroring scale: its faces wind the other way.</summary>
        public bool mirrored;
        public Matrix4x4[] items = new Matrix4x4[64];
        public int count;
        public float distanceSum;
        public void Add(in Matrix4x4 m)
        {
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            items[count++] = m;
        }
    }

    readonly Dictionary<ulong, Batch> batches = new();
    readonly Dictionary<Animator, Matrix4x4> motion = new(ReferenceEqualityComparer.Instance as IEqualityComparer<Animator>);
    readonly List<Batch> opaque = new(), transparent = new(), front = new();
    readonly StaticMeshes statics = new();
    Shader staticShader;
    readonly int locStaticLightDir, locStaticAmbient;
    static readonly delegate* unmanaged[Cdecl]<uint, void> glClear = LoadGlClear();

    /// <summary>The merged static geometry (for the bench and tests).</summary>
    public StaticMeshes staticMeshes => statics;
    readonly List<ulong> emptyKeys = new();

    /// <summary>Renderers drawn and culled in the last frame (for the bench and tests).</summary>
    public int drawnRenderers { get; private set; }
    public int culledRenderers { get; private set; }
    public int drawCalls { get; private set; }

    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    public SceneRenderer()
    {
        meshes[(int)MeshId.Cube] = Raylib.GenMeshCube(1, 1, 1);
        meshes[(int)MeshId.Sphere] = Raylib.GenMeshSphere(0.5f, 12, 16);
        meshes[(int)MeshId.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 16);
        meshes[(int)MeshId.Cone] = Raylib.GenMeshCone(0.5f, 1f, 16);
        meshes[(int)MeshId.Plane] = Raylib.GenMeshPlane(1, 1, 1, 1);

        var down = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        var half = Matrix4x4.CreateScale(1, 0.5f, 1);
        shapeParts = new Part[(int)PrimitiveShape.Quad + 1][];
        shapeParts[(int)PrimitiveShape.Cube] = [new(MeshId.Cube, Matrix4x4.Identity)];
        shapeParts[(int)PrimitiveShape.Sphere] = [new(MeshId.Sphere, Matrix4x4.Identity)];
        shapeParts[(int)PrimitiveShape.Cylinder] = [new(MeshId.Cylinder, down)];
        shapeParts[(int)PrimitiveShape.Cone] = [new(MeshId.Cone, down)];
        // A capsule: a half-height cylinder between two squashed spheres, one unit tall in all.
        shapeParts[(int)PrimitiveShape.Capsule] =
        [
            new(MeshId.Cylinder, down * half),
            new(MeshId.Sphere, half * Matrix4x4.CreateTranslation(0, 0.25f, 0)),
            new(MeshId.Sphere, half * Matrix4x4.CreateTranslation(0, -0.25f, 0)),
        ];
        shapeParts[(int)PrimitiveShape.Plane] = [new(MeshId.Plane, Matrix4x4.Identity)];
        // The plane mesh faces +Y; turned to face +Z here, the Z mirror makes it face -Z.
        shapeParts[(int)PrimitiveShape.Quad] = [new(MeshId.Plane, Matrix4x4.CreateRotationX(MathF.PI / 2))];
        for (int s = 0; s < shapeParts.Length; s++)
            for (int i = 0; i < shapeParts[s].Length; i++)
                shapeParts[s][i] = new Part(shapeParts[s][i].mesh, shapeParts[s][i].local * MirrorZ);

        bool es2 = Rlgl.GetVersion() == GlVersion.OpenGlEs20;
        shader = es2 ? Raylib.LoadShaderFromMemory(Shaders.Vertex100, Shaders.Fragment100)
                     : Raylib.LoadShaderFromMemory(Shaders.Vertex330, Shaders.Fragment330);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(shader, "colDiffuse");
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;

        staticShader = es2 ? Raylib.LoadShaderFromMemory(Shaders.StaticVertex100, Shaders.StaticFragment100)
                           : Raylib.LoadShaderFromMemory(Shaders.StaticVertex330, Shaders.StaticFragment330);
        staticShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(staticShader, "mvp");
        locStaticLightDir = Raylib.GetShaderLocation(staticShader, "lightDir");
        locStaticAmbient = Raylib.GetShaderLocation(staticShader, "ambient");

        if (keepStaticPicture)
        {
            colorCopy = Raylib.LoadShaderFromMemory(Shaders.CopyColorVertex330, Shaders.CopyColorFragment330);
            locColorPicture = Raylib.GetShaderLocation(colorCopy, "picture");
            locColorRect = Raylib.GetShaderLocation(colorCopy, "rect");
            depthCopy = Raylib.LoadShaderFromMemory(Shaders.CopyDepthVertex330, Shaders.CopyDepthFragment330);
            locDepthPicture = Raylib.GetShaderLocation(depthCopy, "picture");
            locDepthDepth = Raylib.GetShaderLocation(depthCopy, "depth");
            locDepthRects = Raylib.GetShaderLocation(depthCopy, "rects");
            copyVao = Rlgl.LoadVertexArray();
            keepStaticPicture = copyVao != 0 && locColorPicture >= 0 && locColorRect >= 0 && locDepthPicture >= 0 && locDepthDepth >= 0 && locDepthRects >= 0
                && glDepthFunc is not null && glGenTextures is not null && glBindTexture is not null && glTexImage2D is not null && glTexParameteri is not null;
        }
    }

    static readonly delegate* unmanaged[Cdecl]<uint, void> glDepthFunc = (delegate* unmanaged[Cdecl]<uint, void>)GlExport("glDepthFunc");
    const uint GlAlways = 0x0207, GlLequal = 0x0203;

    static nint GlExport(string name)
    {
        foreach (var lib in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(lib, out var h) && NativeLibrary.TryGetExport(h, name, out var f)) return f;
        return 0;
    }

    static delegate* unmanaged[Cdecl]<uint, void> LoadGlClear()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var f))
                return (delegate* unmanaged[Cdecl]<uint, void>)f;
        return null;
    }

    /// <summary>View (world to camera, left-handed) and a GL projection (depth -1..1) of the camera,
    /// as System.Numerics row-vector matrices.</summary>
    public static (Matrix4x4 view, Matrix4x4 projection) Matrices(Camera cam, float aspect)
    {
        var view = cam.viewMatrix;
        var (fov, n, f) = cam.frustum;
        float t = 1f / MathF.Tan(fov * Mathf.Deg2Rad / 2f);
        var p = new Matrix4x4
        {
            M11 = t / aspect,
            M22 = t,
            M33 = (f + n) / (f - n),
            M34 = 1f,
            M43 = -2f * f * n / (f - n),
        };
        return (view, p);
    }

    /// <summary>Draws the world into the current target (window or render texture) of the given size.</summary>
    public void Draw(int width, int height) => Draw(Camera.main, width, height, false);

    /// <summary>Draws what a texture camera sees: the moving renderers only (the merged map stays out of
    /// previews and its bookkeeping is left to the window's own pass).</summary>
    public void DrawPreview(Camera cam, int width, int height) => Draw(cam, width, height, true);

    bool previewPass;

    void Draw(Camera? cam, int width, int height, bool preview)
    {
        previewPass = preview;
        drawnRenderers = culledRenderers = drawCalls = 0;
        if (cam is null) { Raylib.ClearBackground(new RColor(0, 0, 0, 255)); return; }

        var (view, proj) = Matrices(cam, width / (float)Math.Max(1, height));
        var viewProj = view * proj;
        Span<Vector4> planes = stackalloc Vector4[6];
        FrustumPlanes(viewProj, planes);

        if (!preview) statics.BeginFrame();
        Collect(planes, cam.transform.position, cam.frontLayerMask);
        if (!preview)
        {
            statics.EndFrame();
            drawnRenderers += statics.mergedRenderers;
        }
        // Nearer batches first (on average), so hidden surfaces behind them fail the depth test early.
        opaque.Sort((a, b) => (a.distanceSum / a.count).CompareTo(b.distanceSum / b.count));

        var light = Vector3.Normalize(lightDirection);
        var layerUse = preview ? LayerUse.None : PlanStatics(cam, view, proj, light);
        // A copy of the kept picture over the whole target leaves nothing to clear.
        if (layerUse != LayerUse.Copy || copyRect != FullView) Raylib.ClearBackground(ToRay(cam.backgroundColor));

        // raylib keeps its matrices transposed relative to System.Numerics.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        Raylib.SetShaderValue(shader, locLightDir, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbient, ambient, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(staticShader, locStaticLightDir, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(staticShader, locStaticAmbient, ambient, ShaderUniformDataType.Float);

        // The scenery first, then what moves over it.
        if (!preview) DrawStatics(layerUse, cam, planes, viewProj);
        foreach (var b in opaque) DrawBatch(b);
        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var b in transparent) DrawBatch(b);
            Rlgl.EnableDepthMask();
        }

        Rlgl.DisableBackfaceCulling();
        DrawParticles(planes);
        DrawTrails(cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        // What must stay in sight (the avatar) is drawn last over a cleared depth buffer.
        if (front.Count > 0 && glClear is not null)
        {
            glClear(0x100);
            foreach (var b in front) DrawBatch(b);
        }
        Raylib.EndMode3D();
    }

    // ---- the kept picture of the merged scenery ----
    // While the camera, the merged meshes, the target's size, the background and the light stay as they
    // were, the merged geometry's colour and depth are copied from the picture kept of it instead of
    // being drawn again; what moves is then drawn over them, hidden behind the scenery by the copied
    // depth. The picture is taken once two frames in a row were alike, so a moving camera pays nothing
    // for it; any change of what it shows leaves it unused from that frame on.

    readonly record struct LayerKey(Matrix4x4 view, Matrix4x4 projection, int width, int height, uint background,
        Vector3 light, float ambient, int meshes);

    /// <summary>Whether the merged scenery may be copied from a picture kept of it (GL 3.3 and later).</summary>
    public bool keepStaticPicture = Rlgl.GetVersion() is not (GlVersion.OpenGl11 or GlVersion.OpenGl21 or GlVersion.OpenGlEs20);

    /// <summary>Whether the last frame copied the merged scenery from the kept picture.</summary>
    public bool staticPictureUsed { get; private set; }

    RenderTexture2D layer;
    Shader colorCopy, depthCopy;
    int locColorPicture = -1, locColorRect = -1, locDepthPicture = -1, locDepthDepth = -1, locDepthRects = -1;
    uint copyVao;
    bool hasLayer, layerValid, hasLastKey;
    LayerKey layerKey, lastKey;

    enum LayerUse { None, Fill, Copy }

    static readonly Vector4 FullView = new(-1, -1, 1, 1);
    Vector4 copyRect = FullView;

    /// <summary>The part of the view (x0, y0, x1, y1 from -1 to 1) a box can cover, a pixel wider on each
    /// side: the whole view when a corner of the box is at or behind the eye.</summary>
    static Vector4 ScreenRect(Vector3 lo, Vector3 hi, in Matrix4x4 viewProj, int width, int height)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = Vector4.Transform(new Vector4((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z, 1f), viewProj);
            if (p.W <= 1e-4f) return FullView;
            x0 = MathF.Min(x0, p.X / p.W); x1 = MathF.Max(x1, p.X / p.W);
            y0 = MathF.Min(y0, p.Y / p.W); y1 = MathF.Max(y1, p.Y / p.W);
        }
        float px = 2f / width, py = 2f / height;
        return new Vector4(Math.Clamp(x0 - px, -1f, 1f), Math.Clamp(y0 - py, -1f, 1f), Math.Clamp(x1 + px, -1f, 1f), Math.Clamp(y1 + py, -1f, 1f));
    }

    /// <summary>How this frame draws the merged scenery: straight into the target (the camera or the
    /// scenery just changed), into a new kept picture first (two frames alike), or not at all but
    /// copied from the kept picture.</summary>
    LayerUse PlanStatics(Camera cam, in Matrix4x4 view, in Matrix4x4 proj, Vector3 light)
    {
        int w = Rlgl.GetFramebufferWidth(), h = Rlgl.GetFramebufferHeight();
        var key = new LayerKey(view, proj, w, h, Pack(cam.backgroundColor), light, ambient, statics.version);
        bool still = hasLastKey && key == lastKey;
        lastKey = key;
        hasLastKey = true;
        staticPictureUsed = false;
        if (!keepStaticPicture || w <= 0 || h <= 0 || !statics.Bounds(out var lo, out var hi)) { layerValid = false; return LayerUse.None; }
        copyRect = ScreenRect(lo, hi, view * proj, w, h);
        if (layerValid && key == layerKey) return LayerUse.Copy;
        layerValid = false;
        if (!still) return LayerUse.None;
        if (hasLayer && (layer.Texture.Width != w || layer.Texture.Height != h)) { UnloadLayer(layer); hasLayer = false; }
        if (!hasLayer)
        {
            uint target = Rlgl.GetActiveFramebuffer();
            layer = LoadLayer(w, h);
            hasLayer = layer.Id != 0;
            Rlgl.EnableFramebuffer(target);
            // Without a picture to keep, the scenery is drawn every frame from now on.
            if (!hasLayer) { keepStaticPicture = false; return LayerUse.None; }
        }
        layerKey = key;
        return LayerUse.Fill;
    }

    void DrawStatics(LayerUse use, Camera cam, ReadOnlySpan<Vector4> planes, in Matrix4x4 viewProj)
    {
        if (use == LayerUse.None) { DrawStaticsNow(planes, viewProj, cam); return; }
        if (use == LayerUse.Fill)
        {
            Rlgl.DrawRenderBatchActive();
            uint target = Rlgl.GetActiveFramebuffer();
            Rlgl.EnableFramebuffer(layer.Id);
            var bg = ToRay(cam.backgroundColor);
            Rlgl.ClearColor(bg.R, bg.G, bg.B, bg.A);
            Rlgl.ClearScreenBuffers();
            DrawStaticsNow(planes, viewProj, cam);
            Rlgl.EnableFramebuffer(target);
            layerValid = true;
        }
        else
        {
            statics.Kept();
            staticPictureUsed = true;
        }
        CopyLayer(viewProj);
    }

    /// <summary>A colour texture and a depth texture the copy reads.</summary>
    static RenderTexture2D LoadLayer(int w, int h)
    {
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (rt.Id == 0) return rt;
        Rlgl.EnableFramebuffer(rt.Id);
        rt.Texture = new Texture2D { Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        rt.Depth = new Texture2D { Id = LoadDepthTexture(w, h), Width = w, Height = h, Mipmaps = 1 };
        if (rt.Texture.Id == 0 || rt.Depth.Id == 0) { Rlgl.DisableFramebuffer(); UnloadLayer(rt); return default; }
        Rlgl.FramebufferAttach(rt.Id, rt.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(rt.Id, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(rt.Id);
        Rlgl.DisableFramebuffer();
        if (!complete) { UnloadLayer(rt); return default; }
        return rt;
    }

    /// <summary>A depth texture of 24 bits, as the window's depth buffer has: the scenery drawn into it
    /// meets the same depth ties as drawn into the window.</summary>
    static uint LoadDepthTexture(int w, int h)
    {
        uint id = 0;
        glGenTextures(1, &id);
        glBindTexture(GlTexture2D, id);
        glTexImage2D(GlTexture2D, 0, GlDepthComponent24, w, h, 0, GlDepthComponent, GlUnsignedInt, null);
        glTexParameteri(GlTexture2D, GlTextureMinFilter, GlNearest);
        glTexParameteri(GlTexture2D, GlTextureMagFilter, GlNearest);
        glBindTexture(GlTexture2D, 0);
        return id;
    }

    const uint GlTexture2D = 0x0DE1, GlDepthComponent = 0x1902, GlUnsignedInt = 0x1405, GlTextureMinFilter = 0x2801, GlTextureMagFilter = 0x2800;
    const int GlDepthComponent24 = 0x81A6, GlNearest = 0x2600;
    static readonly delegate* unmanaged[Cdecl]<int, uint*, void> glGenTextures = (delegate* unmanaged[Cdecl]<int, uint*, void>)GlExport("glGenTextures");
    static readonly delegate* unmanaged[Cdecl]<uint, uint, void> glBindTexture = (delegate* unmanaged[Cdecl]<uint, uint, void>)GlExport("glBindTexture");
    static readonly delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, uint, uint, void*, void> glTexImage2D =
        (delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, uint, uint, void*, void>)GlExport("glTexImage2D");
    static readonly delegate* unmanaged[Cdecl]<uint, uint, int, void> glTexParameteri = (delegate* unmanaged[Cdecl]<uint, uint, int, void>)GlExport("glTexParameteri");

    /// <summary>Frees a kept picture. Unloading a framebuffer binds the window's own, so the target
    /// bound before is bound again: a frame drawn into a texture goes on drawing there.</summary>
    static void UnloadLayer(RenderTexture2D rt)
    {
        uint bound = Rlgl.GetActiveFramebuffer();
        if (rt.Texture.Id != 0) Rlgl.UnloadTexture(rt.Texture.Id);
        if (rt.Depth.Id != 0) Rlgl.UnloadTexture(rt.Depth.Id);
        if (rt.Id != 0) Rlgl.UnloadFramebuffer(rt.Id);
        if (bound != rt.Id) Rlgl.EnableFramebuffer(bound);
    }

    /// <summary>Copies the kept picture into the target: its colour over the part of the view the
    /// scenery can cover (the rest of the target is cleared, as the picture is there), its depth where
    /// anything is drawn in 3D after it. The copy replaces whatever depth the target held there; nothing
    /// reads the depth elsewhere.</summary>
    void CopyLayer(in Matrix4x4 viewProj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        Rlgl.EnableShader(colorCopy.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(layer.Texture.Id);
        int zero = 0, one = 1;
        Rlgl.SetUniform(locColorPicture, &zero, (int)ShaderUniformDataType.Int, 1);
        var rect = copyRect;
        Rlgl.SetUniform(locColorRect, &rect, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.EnableVertexArray(copyVao);
        Rlgl.DrawVertexArray(0, 6);
        Rlgl.EnableDepthTest();

        int n = DepthRects(viewProj);
        if (n > 0)
        {
            Rlgl.EnableShader(depthCopy.Id);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(layer.Depth.Id);
            Rlgl.SetUniform(locDepthPicture, &zero, (int)ShaderUniformDataType.Int, 1);
            Rlgl.SetUniform(locDepthDepth, &one, (int)ShaderUniformDataType.Int, 1);
            fixed (Vector4* r = depthRects) Rlgl.SetUniform(locDepthRects, r, (int)ShaderUniformDataType.Vec4, n);
            glDepthFunc(GlAlways);
            Rlgl.DrawVertexArray(0, 6 * n);
            glDepthFunc(GlLequal);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
    }

    // Where the depth is wanted: the screen is cut into tiles; each tile that something drawn in 3D after
    // the scenery can reach (its bounding box, a pixel wider) is marked, and each row's runs of marked
    // tiles make the rectangles.
    const int TilesX = 32, TilesY = 18, MaxRects = 64;
    readonly bool[] tiles = new bool[TilesX * TilesY];
    readonly Vector4[] depthRects = new Vector4[MaxRects];
    readonly List<Vector4> movers = new();

    int DepthRects(in Matrix4x4 viewProj)
    {
        // Particles and trails as well as the renderers drawn over the scenery.
        var systems = ParticleSystem.all;
        for (int s = 0; s < systems.Count; s++)
        {
            var live = systems[s].liveParticles;
            for (int i = 0; i < live.Count; i++)
            {
                var (_, size) = systems[s].Look(live[i]);
                movers.Add(new Vector4(live[i].position, size));
            }
        }
        var trails = TrailRenderer.all;
        for (int t = 0; t < trails.Count; t++)
        {
            var tr = trails[t];
            float w = MathF.Max(tr.startWidth, tr.endWidth);
            foreach (var p in tr.positions) movers.Add(new Vector4(p.position, w));
        }
        if (movers.Count == 0) return 0;

        Array.Clear(tiles);
        var clip = copyRect;
        int w0 = Rlgl.GetFramebufferWidth(), h0 = Rlgl.GetFramebufferHeight();
        float px = 2f / Math.Max(1, w0), py = 2f / Math.Max(1, h0);
        bool whole = false;
        foreach (var m in movers)
        {
            var c = new Vector3(m.X, m.Y, m.Z);
            float r = m.W * 1.05f + 0.01f;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < 8 && !whole; i++)
            {
                var p = Vector4.Transform(new Vector4(c.X + ((i & 1) == 0 ? -r : r), c.Y + ((i & 2) == 0 ? -r : r), c.Z + ((i & 4) == 0 ? -r : r), 1f), viewProj);
                if (p.W <= 1e-4f) { whole = true; break; }
                x0 = MathF.Min(x0, p.X / p.W); x1 = MathF.Max(x1, p.X / p.W);
                y0 = MathF.Min(y0, p.Y / p.W); y1 = MathF.Max(y1, p.Y / p.W);
            }
            if (whole) break;
            x0 = MathF.Max(x0 - px, clip.X); y0 = MathF.Max(y0 - py, clip.Y);
            x1 = MathF.Min(x1 + px, clip.Z); y1 = MathF.Min(y1 + py, clip.W);
            if (x0 >= x1 || y0 >= y1) continue;
            int tx0 = Tile(x0, TilesX), tx1 = Tile(x1, TilesX), ty0 = Tile(y0, TilesY), ty1 = Tile(y1, TilesY);
            for (int ty = ty0; ty <= ty1; ty++)
                for (int tx = tx0; tx <= tx1; tx++) tiles[ty * TilesX + tx] = true;
        }
        movers.Clear();
        if (whole) { depthRects[0] = clip; return 1; }
        int n = 0;
        for (int ty = 0; ty < TilesY; ty++)
            for (int tx = 0; tx < TilesX; tx++)
            {
                if (!tiles[ty * TilesX + tx]) continue;
                int end = tx;
                while (end + 1 < TilesX && tiles[ty * TilesX + end + 1]) end++;
                if (n == MaxRects) { depthRects[0] = clip; return 1; }
                depthRects[n++] = new Vector4(
                    MathF.Max(-1f + 2f * tx / TilesX, clip.X), MathF.Max(-1f + 2f * ty / TilesY, clip.Y),
                    MathF.Min(-1f + 2f * (end + 1) / TilesX, clip.Z), MathF.Min(-1f + 2f * (ty + 1) / TilesY, clip.W));
                tx = end;
            }
        return n;
    }

    static int Tile(float ndc, int count) => Math.Clamp((int)MathF.Floor((ndc + 1f) / 2f * count), 0, count - 1);

    void DrawStaticsNow(ReadOnlySpan<Vector4> planes, in Matrix4x4 viewProj, Camera cam)
    {
        statics.Draw(planes, staticShader, viewProj, cam.transform.position);
        drawCalls += statics.drawnRegions;
    }

    void Collect(ReadOnlySpan<Vector4> planes, Vector3 eye, int frontMask)
    {
        // Colours tweened over time leave empty batches behind; drop them now and then.
        if (batches.Count > 512)
        {
            foreach (var (k, b) in batches) if (b.count == 0) emptyKeys.Add(k);
            foreach (var k in emptyKeys) batches.Remove(k);
            emptyKeys.Clear();
        }
        foreach (var b in batches.Values) { b.count = 0; b.distanceSum = 0; }
        motion.Clear();
        movers.Clear();
        opaque.Clear();
        transparent.Clear();
        front.Clear();
        Visit(MeshRenderer.allDynamic, planes, eye, frontMask);
        if (!previewPass) Visit(statics.Loose, planes, eye, frontMask);
    }

    void Visit(IReadOnlyList<MeshRenderer> list, ReadOnlySpan<Vector4> planes, Vector3 eye, int frontMask)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.isStatic && (previewPass || StaticMeshes.Merged(r))) continue;
            var c = r.color;
            if (c.a <= 0.001f) continue;
            // A static cube met here is one drawn on its own while it changes (or one that joins now).
            if (r.inStaticList && StaticMeshes.Takes(r) && !statics.Note(r)) continue;
            var world = r.GetWorldMatrix(out var center, out var radius);
            bool inFront = frontMask != 0 && !r.isStatic && InFront(r.transform, frontMask);
            if (!r.isStatic && AnimatorOf(r) is { } anim)
            {
                if (!motion.TryGetValue(anim, out var m)) motion[anim] = m = ProceduralMotion.World(anim);
                if (!m.IsIdentity) { world *= m; center = Vector3.Transform(center, m); }
            }
            if (!Visible(planes, center, radius)) { culledRenderers++; continue; }
            drawnRenderers++;
            // Drawn after the scenery over its copied depth (what stays in front clears the depth first).
            if (!inFront) movers.Add(new Vector4(center, radius));
            var parts = shapeParts[(int)r.shape];
            bool mirrored = world.GetDeterminant() < 0f;
            float distance = Vector3.Distance(center, eye);
            for (int p = 0; p < parts.Length; p++)
            {
                var key = ((ulong)parts[p].mesh << 34) | (inFront ? 1UL << 33 : 0UL) | (mirrored ? 1UL << 32 : 0UL) | Pack(c);
                if (!batches.TryGetValue(key, out var batch))
                    batches[key] = batch = new Batch { mesh = parts[p].mesh, color = c, mirrored = mirrored };
                if (batch.count == 0) (inFront ? front : c.a < 0.999f ? transparent : opaque).Add(batch);
                batch.Add(Matrix4x4.Transpose(parts[p].local * world));
                batch.distanceSum += distance;
            }
        }
    }

    static bool InFront(Transform? t, int mask)
    {
        for (; t is not null; t = t.parent)
            if ((mask & (1 << t.gameObject.layer)) != 0) return true;
        return false;
    }

    static Animator? AnimatorOf(MeshRenderer r)
    {
        for (var t = r.transform; t is not null; t = t.parent)
        {
            var a = t.gameObject.GetComponent<Animator>();
            if (a is not null) return a.isActiveAndEnabled ? a : null;
        }
        return null;
    }

    const int CullFront = 0, CullBack = 1;

    void DrawBatch(Batch b)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRay(b.color);
        if (b.mirrored) Rlgl.SetCullFace(CullFront);
        fixed (Matrix4x4* ptr = b.items)
            Raylib.DrawMeshInstanced(meshes[(int)b.mesh], material, ptr, b.count);
        if (b.mirrored) Rlgl.SetCullFace(CullBack);
        drawCalls++;
    }

    void DrawParticles(ReadOnlySpan<Vector4> planes)
    {
        var systems = ParticleSystem.all;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            var live = ps.liveParticles;
            for (int i = 0; i < live.Count; i++)
            {
                var p = live[i];
                var (color, size) = ps.Look(p);
                if (color.a <= 0.01f || size <= 0f || !Visible(planes, p.position, size)) continue;
                Raylib.DrawCube(p.position, size, size, size, ToRay(color));
            }
        }
    }

    void DrawTrails(Camera cam)
    {
        var eye = cam.transform.position;
        var trails = TrailRenderer.all;
        for (int t = 0; t < trails.Count; t++)
        {
            var tr = trails[t];
            var pts = tr.positions;
            for (int i = 1; i < pts.Count; i++)
            {
                var a = pts[i - 1]; var b = pts[i];
                var seg = b.position - a.position;
                if (seg.LengthSquared() < 1e-10f) continue;
                float ta = tr.AgeOf(a), tb = tr.AgeOf(b);
                var side = Vector3.Cross(seg, eye - b.position);
                if (side.LengthSquared() < 1e-10f) continue;
                side = Vector3.Normalize(side);
                float wa = Mathf.Lerp(tr.startWidth, tr.endWidth, ta) / 2f, wb = Mathf.Lerp(tr.startWidth, tr.endWidth, tb) / 2f;
                var col = ToRay(EColor.Lerp(tr.startColor, tr.endColor, (ta + tb) / 2f));
                var a0 = a.position - side * wa; var a1 = a.position + side * wa;
                var b0 = b.position - side * wb; var b1 = b.position + side * wb;
                Raylib.DrawTriangle3D(a0, a1, b1, col);
                Raylib.DrawTriangle3D(a0, b1, b0, col);
            }
        }
    }

    /// <summary>Planes (xyz normal, w offset; inside is positive) of a row-vector view-projection.</summary>
    public static void FrustumPlanes(in Matrix4x4 m, Span<Vector4> planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float l = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (l > 0) planes[i] /= l;
        }
    }

    public static bool Visible(ReadOnlySpan<Vector4> planes, Vector3 c, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -radius) return false;
        }
        return true;
    }

    /// <summary>A colour channel (0..1) as a byte, rounded and clamped.</summary>
    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    static uint Pack(EColor c) => ((uint)Byte(c.r) << 24) | ((uint)Byte(c.g) << 16) | ((uint)Byte(c.b) << 8) | Byte(c.a);

    public static RColor ToRay(EColor c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    public void Dispose()
    {
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        statics.Dispose();
        if (hasLayer) UnloadLayer(layer);
        if (copyVao != 0) Rlgl.UnloadVertexArray(copyVao);
        Raylib.UnloadShader(colorCopy);
        Raylib.UnloadShader(depthCopy);
        hasLayer = false;
        Raylib.UnloadShader(shader);
        Raylib.UnloadShader(staticShader);
    }
}
