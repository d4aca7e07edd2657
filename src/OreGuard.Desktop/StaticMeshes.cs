using System.Numerics;
using OreGuard.Engine;
using Raylib_cs;
using EColor = OreGuard.Engine.Color;
using Transform = OreGuard.Engine.Transform;

namespace OreGuard.Desktop;

/// <summary>
/// The static cubes of the world (floors, blocks, their ore flecks, the dark covers) drawn as one merged
/// mesh per square region of the ground instead of one cube each. A face that another opaque box covers
/// (the faces between neighbouring blocks, a block and its flecks inside a cover, a floor under a block)
/// is left out. Every frame each static renderer is compared with what its region was built from; a
/// region is rebuilt only when one of its renderers changed, came or went, in the same frame, so a
/// broken block is gone from the picture in the frame it breaks.
/// </summary>
public sealed unsafe class StaticMeshes : IDisposable
{
    /// <summary>Side of a region in world units (a map chunk of 8 cells of 2 units).</summary>
    public const float RegionSize = 16f;

    struct Box
    {
        public int id;
        public Matrix4x4 world;
        public Vector3 min, max;
        public bool axisAligned;
        public uint color;
    }

    sealed class Entry
    {
        public MeshRenderer renderer = null!;
        public long region;
        public Transform? transform;
        public int version;
        public Vector3 size, offset;
        public EColor color;
        public Box box;
        /// <summary>Changed lately: drawn on its own until it has kept still a while, then merged again.</summary>
        public bool hot;
        public int quiet;
        public bool inRegion;
        /// <summary>Place in the list of records, and the last frame a full look met it.</summary>
        public int index, seen;
    }

    /// <summary>Faces by the way they point: +x, -x, +y, -y, +z, -z, then the faces of turned boxes.</summary>
    const int Groups = 7;
    /// <summary>Frames a changed renderer keeps still before it is merged again.</summary>
    const int SettleFrames = 30;

    sealed class Region
    {
        public readonly List<Entry> members = new();
        public bool dirty = true;
        public Mesh mesh;
        public bool hasMesh;
        public Vector3 center, lo, hi;
        public float radius;
        public int faces;
        /// <summary>First vertex and vertex count of each face group, and the nearest plane of the
        /// group's faces towards where they point (seen from beyond it, the whole group faces away).</summary>
        public readonly int[] start = new int[Groups], count = new int[Groups];
        public readonly float[] plane = new float[Groups];
        /// <summary>Drawn through its index list (ranges count indices), else as plain triangles.</summary>
        public bool indexed;
    }

    readonly List<Entry> entries = new();
    readonly Dictionary<long, Region> regions = new();
    int frame, nextId;

    /// <summary>Regions rebuilt in the last frame, regions drawn, faces drawn (for the bench and tests).</summary>
    public int rebuilt { get; private set; }
    public int drawnRegions { get; private set; }
    public int drawnFaces { get; private set; }
    public int renderers => entries.Count;
    /// <summary>Renderers drawn inside the merged meshes now.</summary>
    public int mergedRenderers => entries.Count - hotEntries.Count;

    /// <summary>Whether a renderer is drawn here: an opaque static cube.</summary>
    public static bool Takes(MeshRenderer r) => r.isStatic && r.shape == PrimitiveShape.Cube && r.color.a >= 0.999f;

    /// <summary>Whether the renderer is in a merged mesh now (so it is not drawn on its own).</summary>
    public static bool Merged(MeshRenderer r) => r.backendData is Entry { hot: false } e && ReferenceEquals(e.renderer, r);

    /// <summary>Start of a frame: the static renderers the engine noted as changed since the last frame
    /// are looked at (only they): new opaque cubes join their regions, ones that left (switched off,
    /// destroyed, no longer opaque static cubes) leave them, and moved or recoloured ones are drawn on
    /// their own while they keep changing. The first frame, and after the engine was reset, every
    /// static renderer is looked at.</summary>
    public void BeginFrame()
    {
        frame++;
        rebuilt = 0;
        changes.Clear();
        if (!MeshRenderer.noteStaticChanges)
        {
            MeshRenderer.noteStaticChanges = true;
            Resync();
        }
        else MeshRenderer.TakeStaticChanges(changes);
        foreach (var r in changes) Look(r);

        loose.Clear();
        foreach (var r in others) loose.Add(r);
        for (int i = hotEntries.Count - 1; i >= 0; i--)
        {
            var e = hotEntries[i];
            if (!e.hot || !ReferenceEquals(e.renderer.backendData, e)) { hotEntries[i] = hotEntries[^1]; hotEntries.RemoveAt(hotEntries.Count - 1); continue; }
            loose.Add(e.renderer);
        }
    }

    /// <summary>Brings one static renderer's record up to date.</summary>
    void Look(MeshRenderer r)
    {
        bool listed = r.inStaticList && r.isActiveAndEnabled;
        bool takes = listed && Takes(r);
        var e = r.backendData is Entry own && ReferenceEquals(own.renderer, r) ? own : null;
        if (e is not null && !takes) Drop(e);
        else if (e is not null)
        {
            if (!e.hot && Changed(e, r))
            {
                // A change (a pop, a colour flash) is drawn on its own while it lasts.
                Leave(e);
                e.hot = true;
                e.quiet = 0;
                hotEntries.Add(e);
            }
        }
        else if (takes) Note(r);
        // Static renderers that are not opaque cubes are drawn on their own.
        if (listed && !takes) others.Add(r); else others.Remove(r);
    }

    /// <summary>Looks at every static renderer: records of ours that are no longer among them go.</summary>
    void Resync()
    {
        var list = MeshRenderer.allStatic;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            Look(r);
            if (r.backendData is Entry e && ReferenceEquals(e.renderer, r)) e.seen = frame;
        }
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].seen != frame) Drop(entries[i]);
        others.RemoveWhere(r => !r.inStaticList || !r.isActiveAndEnabled);
    }

    void Drop(Entry e)
    {
        Leave(e);
        var r = e.renderer;
        if (ReferenceEquals(r.backendData, e)) r.backendData = null;
        e.hot = false;
        int i = e.index;
        var last = entries[^1];
        entries[i] = last;
        last.index = i;
        entries.RemoveAt(entries.Count - 1);
        e.index = -1;
    }

    readonly List<MeshRenderer> loose = new(), changes = new();
    readonly HashSet<MeshRenderer> others = new(ReferenceEqualityComparer.Instance as IEqualityComparer<MeshRenderer>);
    readonly List<Entry> hotEntries = new();

    /// <summary>Static renderers drawn on their own this frame: the ones that changed lately and the
    /// static ones that are not opaque cubes.</summary>
    public IReadOnlyList<MeshRenderer> Loose => loose;

    /// <summary>A static cube met while drawing that is not merged now: a new one joins its region; one that
    /// changed lately waits until it keeps still. Returns whether it is to be drawn on its own this frame.</summary>
    public bool Note(MeshRenderer r)
    {
        if (r.backendData is not Entry e || !ReferenceEquals(e.renderer, r))
        {
            e = new Entry { renderer = r, index = entries.Count, seen = frame };
            r.backendData = e;
            entries.Add(e);
            Take(e, r);
            Join(e);
            return false;
        }
        if (!e.hot) return false;
        if (Changed(e, r)) { Take(e, r); e.quiet = 0; return true; }
        if (++e.quiet < SettleFrames) return true;
        e.hot = false;
        Join(e);
        return false;
    }

    // A component keeps its object, so the transform met first is the one to watch.
    static bool Changed(Entry e, MeshRenderer r) =>
        e.version != e.transform!.version || e.size != r.size || e.offset != r.offset || e.color != r.color;

    void Take(Entry e, MeshRenderer r)
    {
        var t = r.transform;
        e.transform = t; e.version = t.version; e.size = r.size; e.offset = r.offset; e.color = r.color;
    }

    void Join(Entry e)
    {
        var world = e.renderer.GetWorldMatrix(out _, out _);
        Take(e, e.renderer);
        e.box = MakeBox(world, Pack(e.color));
        e.box.id = ++nextId;
        var c = (e.box.min + e.box.max) / 2f;
        e.region = Key(c.X, c.Z);
        RegionOf(e.region).members.Add(e);
        e.inRegion = true;
        Touch(e.box);
    }

    void Leave(Entry e)
    {
        if (!e.inRegion) return;
        e.inRegion = false;
        Touch(e.box);
        if (regions.TryGetValue(e.region, out var r)) { r.members.Remove(e); r.dirty = true; }
    }

    /// <summary>Rebuilds the regions whose renderers changed, came or went.</summary>
    public void EndFrame()
    {
        foreach (var (_, region) in regions)
            if (region.dirty) { Build(region); rebuilt++; }
        if (rebuilt > 0) version++;
    }

    /// <summary>Changes whenever a merged mesh was rebuilt (the picture of the merged geometry changed).</summary>
    public int version { get; private set; }

    /// <summary>Whether any merged mesh is there to be drawn, and the box around all of them.</summary>
    public bool Bounds(out Vector3 lo, out Vector3 hi)
    {
        lo = new Vector3(float.MaxValue); hi = new Vector3(float.MinValue);
        bool any = false;
        foreach (var (_, r) in regions)
            if (r.hasMesh) { lo = Vector3.Min(lo, r.lo); hi = Vector3.Max(hi, r.hi); any = true; }
        return any;
    }

    /// <summary>Notes a frame whose merged geometry was not drawn (its picture was kept from before).</summary>
    public void Kept() => drawnRegions = drawnFaces = 0;

    /// <summary>Draws the regions in view with the merged-mesh shader; face groups that all point away
    /// from the eye are skipped before any of their vertices is processed.</summary>
    public void Draw(ReadOnlySpan<Vector4> planes, Shader shader, in Matrix4x4 viewProjection, Vector3 eye)
    {
        drawnRegions = drawnFaces = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(viewProjection));
        Span<bool> on = stackalloc bool[Groups];
        foreach (var (_, region) in regions)
        {
            if (!region.hasMesh || !SceneRenderer.Visible(planes, region.center, region.radius)) continue;
            for (int g = 0; g < Groups; g++)
            {
                if (region.count[g] == 0) { on[g] = false; continue; }
                float e = g == 6 ? 0f : g / 2 == 0 ? eye.X : g / 2 == 1 ? eye.Y : eye.Z;
                on[g] = g == 6 || (g % 2 == 0 ? e > region.plane[g] : e < region.plane[g]);
            }
            if (!Rlgl.EnableVertexArray(region.mesh.VaoId)) continue;
            drawnRegions++;
            for (int g = 0; g < Groups;)
            {
                if (!on[g] || region.count[g] == 0) { g++; continue; }
                int first = region.start[g], n = 0;
                while (g < Groups && (region.count[g] == 0 || on[g])) { n += region.count[g]; g++; }
                if (region.indexed) Rlgl.DrawVertexArrayElements(first, n, null);
                else Rlgl.DrawVertexArray(first, n);
                drawnFaces += n / 6;
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    static long Key(float x, float z)
    {
        long ix = (long)MathF.Floor(x / RegionSize), iz = (long)MathF.Floor(z / RegionSize);
        return (ix << 32) ^ (iz & 0xFFFFFFFFL);
    }

    Region RegionOf(long key)
    {
        if (!regions.TryGetValue(key, out var r)) regions[key] = r = new Region();
        return r;
    }

    /// <summary>Marks every region the box reaches into (its faces may hide or be hidden there).</summary>
    void Touch(in Box b)
    {
        const float m = 0.01f;
        long x0 = (long)MathF.Floor((b.min.X - m) / RegionSize), x1 = (long)MathF.Floor((b.max.X + m) / RegionSize);
        long z0 = (long)MathF.Floor((b.min.Z - m) / RegionSize), z1 = (long)MathF.Floor((b.max.Z + m) / RegionSize);
        for (long x = x0; x <= x1; x++)
            for (long z = z0; z <= z1; z++)
                if (regions.TryGetValue((x << 32) ^ (z & 0xFFFFFFFFL), out var r)) r.dirty = true;
    }

    static Box MakeBox(in Matrix4x4 world, uint color)
    {
        var b = new Box { world = world, color = color };
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), world);
            lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p);
        }
        b.min = lo; b.max = hi;
        b.axisAligned = Aligned(new Vector3(world.M11, world.M12, world.M13)) && Aligned(new Vector3(world.M21, world.M22, world.M23))
            && Aligned(new Vector3(world.M31, world.M32, world.M33));
        return b;
    }

    static bool Aligned(Vector3 v)
    {
        int n = (MathF.Abs(v.X) > 1e-5f ? 1 : 0) + (MathF.Abs(v.Y) > 1e-5f ? 1 : 0) + (MathF.Abs(v.Z) > 1e-5f ? 1 : 0);
        return n <= 1;
    }

    // ---- building ----

    readonly List<float> positions = new(), normals = new();
    readonly List<uint> colors = new();
    readonly List<Box> near = new();

    void Build(Region region)
    {
        region.dirty = false;
        if (region.hasMesh) { Raylib.UnloadMesh(region.mesh); region.hasMesh = false; }
        region.faces = 0;
        if (region.members.Count == 0) return;

        // The boxes that can hide a face here: this region's and its neighbours' axis-aligned ones.
        near.Clear();
        var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
        foreach (var e in region.members) { lo = Vector3.Min(lo, e.box.min); hi = Vector3.Max(hi, e.box.max); }
        long rx0 = (long)MathF.Floor((lo.X - 0.01f) / RegionSize), rx1 = (long)MathF.Floor((hi.X + 0.01f) / RegionSize);
        long rz0 = (long)MathF.Floor((lo.Z - 0.01f) / RegionSize), rz1 = (long)MathF.Floor((hi.Z + 0.01f) / RegionSize);
        for (long rx = rx0 - 1; rx <= rx1 + 1; rx++)
            for (long rz = rz0 - 1; rz <= rz1 + 1; rz++)
            {
                if (!regions.TryGetValue((rx << 32) ^ (rz & 0xFFFFFFFFL), out var other)) continue;
                foreach (var e in other.members)
                {
                if (!e.box.axisAligned) continue;
                if (e.box.max.X < lo.X - 0.01f || e.box.min.X > hi.X + 0.01f || e.box.max.Z < lo.Z - 0.01f || e.box.min.Z > hi.Z + 0.01f
                    || e.box.max.Y < lo.Y - 0.01f || e.box.min.Y > hi.Y + 0.01f) continue;
                near.Add(e.box);
                }
            }
        var grid = new OccluderGrid(near);

        positions.Clear(); normals.Clear(); colors.Clear(); indices.Clear();
        for (int g = 0; g < Groups; g++)
        {
            region.start[g] = indices.Count;
            float plane = g % 2 == 0 ? float.MaxValue : float.MinValue;
            if (g == 6)
            {
                foreach (var e in region.members) if (!e.box.axisAligned) FreeFaces(e.box);
            }
            else
            {
                int axis = g / 2, side = g % 2 == 0 ? 1 : -1;
                foreach (var e in region.members)
                {
                    ref readonly var b = ref e.box;
                    if (!b.axisAligned || grid.Hides(b, axis, side)) continue;
                    AlignedFace(b, axis, side);
                    float p = side > 0 ? Get(b.max, axis) : Get(b.min, axis);
                    plane = side > 0 ? MathF.Min(plane, p) : MathF.Max(plane, p);
                }
            }
            region.count[g] = indices.Count - region.start[g];
            region.plane[g] = plane;
        }
        int vertices = positions.Count / 3;
        region.faces = indices.Count / 6;
        if (vertices == 0) return;
        // Indices are 16 bits wide: a region with more corners than that is drawn without them.
        region.indexed = vertices <= ushort.MaxValue;
        if (!region.indexed) Unindex(region);
        vertices = positions.Count / 3;

        var mesh = new Mesh { VertexCount = vertices, TriangleCount = region.faces * 2 };
        if (region.indexed)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Count * sizeof(ushort)));
            for (int i = 0; i < indices.Count; i++) mesh.Indices[i] = (ushort)indices[i];
        }
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(positions.Count * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(normals.Count * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(colors.Count * 4));
        for (int i = 0; i < positions.Count; i++) { mesh.Vertices[i] = positions[i]; mesh.Normals[i] = normals[i]; }
        for (int i = 0; i < colors.Count; i++)
        {
            uint c = colors[i];
            mesh.Colors[i * 4] = (byte)(c >> 24); mesh.Colors[i * 4 + 1] = (byte)(c >> 16);
            mesh.Colors[i * 4 + 2] = (byte)(c >> 8); mesh.Colors[i * 4 + 3] = 255;
        }
        Raylib.UploadMesh(ref mesh, false);
        region.mesh = mesh;
        region.hasMesh = true;
        var half = (hi - lo) / 2f;
        region.lo = lo; region.hi = hi;
        region.center = lo + half;
        region.radius = half.Length();
    }

    /// <summary>Spells every triangle out (three corners each), keeping the group ranges.</summary>
    void Unindex(Region region)
    {
        var p = positions.ToArray(); var n = normals.ToArray(); var c = colors.ToArray();
        positions.Clear(); normals.Clear(); colors.Clear();
        foreach (int i in indices)
        {
            positions.Add(p[i * 3]); positions.Add(p[i * 3 + 1]); positions.Add(p[i * 3 + 2]);
            normals.Add(n[i * 3]); normals.Add(n[i * 3 + 1]); normals.Add(n[i * 3 + 2]);
            colors.Add(c[i]);
        }
    }

    void AlignedFace(in Box b, int axis, int side)
    {
        int u = (axis + 1) % 3, v = (axis + 2) % 3;
        var n = Vector3.Zero;
        Set(ref n, axis, side);
        var baseP = side > 0 ? b.max : b.min;
        Span<Vector3> q = stackalloc Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Zero;
            Set(ref p, axis, Get(baseP, axis));
            Set(ref p, u, (i == 1 || i == 2) ? Get(b.max, u) : Get(b.min, u));
            Set(ref p, v, i >= 2 ? Get(b.max, v) : Get(b.min, v));
            q[i] = p;
        }
        Quad(q[0], q[1], q[2], q[3], n, b.color);
    }

    void FreeFaces(in Box b)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), b.world);
        var centre = Vector3.Transform(Vector3.Zero, b.world);
        // The six faces by their corner indices (x, y, z bits).
        ReadOnlySpan<int> f = [0, 2, 6, 4, 1, 3, 7, 5, 0, 1, 5, 4, 2, 3, 7, 6, 0, 1, 3, 2, 4, 5, 7, 6];
        for (int i = 0; i < 6; i++)
        {
            Vector3 a = c[f[i * 4]], bb = c[f[i * 4 + 1]], cc = c[f[i * 4 + 2]], d = c[f[i * 4 + 3]];
            var n = Vector3.Cross(bb - a, d - a);
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(n);
            if (Vector3.Dot(n, (a + cc) / 2f - centre) < 0) n = -n;
            Quad(a, bb, cc, d, n, b.color);
        }
    }

    /// <summary>Two triangles, wound to face the left-handed view from the side the normal points to.</summary>
    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, uint color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0) (b, d) = (d, b);
        int v = positions.Count / 3;
        Vertex(a, n, color); Vertex(b, n, color); Vertex(c, n, color); Vertex(d, n, color);
        indices.Add(v); indices.Add(v + 1); indices.Add(v + 2);
        indices.Add(v); indices.Add(v + 2); indices.Add(v + 3);
    }

    readonly List<int> indices = new();

    void Vertex(Vector3 p, Vector3 n, uint color)
    {
        positions.Add(p.X); positions.Add(p.Y); positions.Add(p.Z);
        normals.Add(n.X); normals.Add(n.Y); normals.Add(n.Z);
        colors.Add(color);
    }

    static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    static void Set(ref Vector3 v, int i, float x)
    {
        if (i == 0) v.X = x; else if (i == 1) v.Y = x; else v.Z = x;
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    static uint Pack(EColor c) => ((uint)Byte(c.r) << 24) | ((uint)Byte(c.g) << 16) | ((uint)Byte(c.b) << 8) | Byte(c.a);

    /// <summary>Axis-aligned boxes by the unit cells they reach, to find the ones at a point quickly.</summary>
    readonly struct OccluderGrid
    {
        readonly Dictionary<(int, int, int), List<int>> cells;
        readonly List<Box> boxes;

        public OccluderGrid(List<Box> boxes)
        {
            this.boxes = boxes;
            cells = new();
            for (int i = 0; i < boxes.Count; i++)
            {
                var b = boxes[i];
                int x0 = (int)MathF.Floor(b.min.X), x1 = (int)MathF.Floor(b.max.X);
                int y0 = (int)MathF.Floor(b.min.Y), y1 = (int)MathF.Floor(b.max.Y);
                int z0 = (int)MathF.Floor(b.min.Z), z1 = (int)MathF.Floor(b.max.Z);
                for (int x = x0; x <= x1; x++)
                    for (int y = y0; y <= y1; y++)
                        for (int z = z0; z <= z1; z++)
                        {
                            if (!cells.TryGetValue((x, y, z), out var l)) cells[(x, y, z)] = l = new List<int>(4);
                            l.Add(i);
                        }
            }
        }

        /// <summary>Whether one other opaque box covers the face whole, reaching beyond it outwards.</summary>
        public bool Hides(in Box f, int axis, int side)
        {
            const float eps = 1e-3f;
            int u = (axis + 1) % 3, v = (axis + 2) % 3;
            float plane = side > 0 ? Get(f.max, axis) : Get(f.min, axis);
            var probe = (f.min + f.max) / 2f;
            Set(ref probe, axis, plane + side * 2f * eps);
            if (!cells.TryGetValue(((int)MathF.Floor(probe.X), (int)MathF.Floor(probe.Y), (int)MathF.Floor(probe.Z)), out var list)) return false;
            foreach (int i in list)
            {
                var o = boxes[i];
                if (o.id == f.id) continue;
                bool reaches = side > 0
                    ? Get(o.min, axis) <= plane + eps && Get(o.max, axis) >= plane + 2f * eps
                    : Get(o.max, axis) >= plane - eps && Get(o.min, axis) <= plane - 2f * eps;
                if (!reaches) continue;
                if (Get(o.min, u) <= Get(f.min, u) + eps && Get(o.max, u) >= Get(f.max, u) - eps
                    && Get(o.min, v) <= Get(f.min, v) + eps && Get(o.max, v) >= Get(f.max, v) - eps) return true;
            }
            return false;
        }
    }

    public void Dispose()
    {
        foreach (var (_, r) in regions) if (r.hasMesh) Raylib.UnloadMesh(r.mesh);
        regions.Clear();
        foreach (var e in entries) if (ReferenceEquals(e.renderer.backendData, e)) e.renderer.backendData = null;
        entries.Clear();
        hotEntries.Clear();
        others.Clear();
        MeshRenderer.noteStaticChanges = false;
    }
}
