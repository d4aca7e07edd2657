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
        Raylib.ClearBackground(ToRay(cam.backgroundColor));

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

        // raylib keeps its matrices transposed relative to System.Numerics.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        var light = Vector3.Normalize(lightDirection);
        Raylib.SetShaderValue(shader, locLightDir, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbient, ambient, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(staticShader, locStaticLightDir, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(staticShader, locStaticAmbient, ambient, ShaderUniformDataType.Float);

        foreach (var b in opaque) DrawBatch(b);
        if (!preview)
        {
            statics.Draw(planes, staticShader, viewProj, cam.transform.position);
            drawCalls += statics.drawnRegions;
        }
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
            if (StaticMeshes.Takes(r) && !statics.Note(r)) continue;
            var world = r.GetWorldMatrix(out var center, out var radius);
            bool inFront = frontMask != 0 && !r.isStatic && InFront(r.transform, frontMask);
            if (!r.isStatic && AnimatorOf(r) is { } anim)
            {
                if (!motion.TryGetValue(anim, out var m)) motion[anim] = m = ProceduralMotion.World(anim);
                if (!m.IsIdentity) { world *= m; center = Vector3.Transform(center, m); }
            }
            if (!Visible(planes, center, radius)) { culledRenderers++; continue; }
            drawnRenderers++;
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
        Raylib.UnloadShader(shader);
        Raylib.UnloadShader(staticShader);
    }
}
