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
        public long region;
        public Transform? transform;
        public int version;
        public Vector3 size, offset;
        public uint color;
        public int seen;
        public Box box;
    }

    sealed class Region
    {
        public readonly List<Entry> members = new();
        public bool dirty = true;
        public Mesh mesh;
        public bool hasMesh;
        public Vector3 center;
        public float radius;
        public int faces;
    }

    readonly Dictionary<MeshRenderer, Entry> entries = new(ReferenceEqualityComparer.Instance as IEqualityComparer<MeshRenderer>);
    readonly Dictionary<long, Region> regions = new();
    readonly List<MeshRenderer> gone = new();
    int frame, seenThisFrame, nextId;

    /// <summary>Regions rebuilt in the last frame, regions drawn, faces drawn (for the bench and tests).</summary>
    public int rebuilt { get; private set; }
    public int drawnRegions { get; private set; }
    public int drawnFaces { get; private set; }
    public int renderers => entries.Count;

    /// <summary>Whether a renderer is drawn here: an opaque static cube.</summary>
    public static bool Takes(MeshRenderer r) => r.isStatic && r.shape == PrimitiveShape.Cube && r.color.a >= 0.999f;

    public void BeginFrame()
    {
        frame++;
        seenThisFrame = 0;
        rebuilt = 0;
    }

    /// <summary>Notes a static cube that is on this frame, with its world matrix.</summary>
    public void Add(MeshRenderer r, in Matrix4x4 world)
    {
        seenThisFrame++;
        uint color = Pack(r.color);
        var t = r.transform;
        if (entries.TryGetValue(r, out var e))
        {
            e.seen = frame;
            if (ReferenceEquals(e.transform, t) && e.version == t.version && e.size == r.size && e.offset == r.offset && e.color == color) return;
            Touch(e.box);
            Remove(e);
        }
        else
        {
            e = new Entry();
            entries[r] = e;
            e.seen = frame;
        }
        e.transform = t; e.version = t.version; e.size = r.size; e.offset = r.offset; e.color = color;
        e.box = MakeBox(world, color);
        e.box.id = ++nextId;
        var c = (e.box.min + e.box.max) / 2f;
        e.region = Key(c.X, c.Z);
        RegionOf(e.region).members.Add(e);
        Touch(e.box);
    }

    /// <summary>Drops the renderers not seen this frame (switched off, destroyed) and rebuilds what changed.</summary>
    public void EndFrame()
    {
        if (seenThisFrame != entries.Count)
        {
            foreach (var (r, e) in entries) if (e.seen != frame) gone.Add(r);
            foreach (var r in gone)
            {
                var e = entries[r];
                entries.Remove(r);
                Touch(e.box);
                Remove(e);
            }
            gone.Clear();
        }
        foreach (var (_, region) in regions)
            if (region.dirty) { Build(region); rebuilt++; }
    }

    public void Draw(ReadOnlySpan<Vector4> planes, Material material)
    {
        drawnRegions = drawnFaces = 0;
        foreach (var (_, region) in regions)
        {
            if (!region.hasMesh || !SceneRenderer.Visible(planes, region.center, region.radius)) continue;
            Raylib.DrawMesh(region.mesh, material, Matrix4x4.Identity);
            drawnRegions++;
            drawnFaces += region.faces;
        }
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

    void Remove(Entry e)
    {
        if (regions.TryGetValue(e.region, out var r)) { r.members.Remove(e); r.dirty = true; }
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
        foreach (var (_, other) in regions)
            foreach (var e in other.members)
            {
                if (!e.box.axisAligned) continue;
                if (e.box.max.X < lo.X - 0.01f || e.box.min.X > hi.X + 0.01f || e.box.max.Z < lo.Z - 0.01f || e.box.min.Z > hi.Z + 0.01f
                    || e.box.max.Y < lo.Y - 0.01f || e.box.min.Y > hi.Y + 0.01f) continue;
                near.Add(e.box);
            }
        var grid = new OccluderGrid(near);

        positions.Clear(); normals.Clear(); colors.Clear();
        foreach (var e in region.members)
        {
            ref readonly var b = ref e.box;
            if (b.axisAligned)
            {
                for (int axis = 0; axis < 3; axis++)
                    for (int side = -1; side <= 1; side += 2)
                        if (!grid.Hides(b, axis, side)) AlignedFace(b, axis, side);
            }
            else FreeFaces(b);
        }
        int vertices = positions.Count / 3;
        region.faces = vertices / 6;
        if (vertices == 0) return;

        var mesh = new Mesh { VertexCount = vertices, TriangleCount = vertices / 3 };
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
        region.center = lo + half;
        region.radius = half.Length();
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
        Vertex(a, n, color); Vertex(b, n, color); Vertex(c, n, color);
        Vertex(a, n, color); Vertex(c, n, color); Vertex(d, n, color);
    }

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
        entries.Clear();
    }
}
