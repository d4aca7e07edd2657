using System.Diagnostics;
using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Desktop;

/// <summary>
/// Frame cost of the window at 1280x720: the same number of frames of an empty scene and of a 50 by 50
/// cell map (floor tiles, blocks with ore flecks, dark cover over blocks shrunk beneath it as the game does; static),
/// once from the game's camera height and once with the whole map in view, both with the camera still
/// (the merged scenery's picture is then kept and copied), then with the whole map in view and the
/// camera nudged every frame (the scenery drawn each frame); last the reference of one plain cube per
/// cell. Frames run uncapped; each figure is the mean time from input to the swapped frame.
/// </summary>
static class Bench
{
    public static int Run(int frames)
    {
        Runtime.Reset();
        using var window = new GameWindow();
        window.Open();
        Application.targetFrameRate = 0;
        var cam = new GameObject("MainCamera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.fieldOfView = 50;

        var results = new List<string>();
        double Measure(string label, Action<int>? eachFrame = null)
        {
            for (int i = 0; i < 30; i++) { eachFrame?.Invoke(i); window.Frame(1f / 60f); }
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) { eachFrame?.Invoke(30 + i); window.Frame(1f / 60f); }
            double ms = sw.Elapsed.TotalMilliseconds / frames;
            var scenery = window.scene.staticPictureUsed ? "merged scenery copied from its kept picture" : $"{window.scene.staticMeshes.drawnFaces} merged faces";
            results.Add($"{label}: {ms:F2} ms/frame ({1000 / ms:F0} fps), {window.scene.drawnRenderers} drawn, {window.scene.culledRenderers} culled, {window.scene.drawCalls} draw calls, {scenery}");
            return ms;
        }

        Place(cam, new Vector3(20, 14, 10), 55);
        Measure("empty scene");

        // The endless map's size: 50 by 50 cells of 2 units, each with a floor tile, most with a block,
        // the far ones under the dark cover (the world templates' shapes and colours).
        var blockColors = new[] { "#C89A5A", "#B8B8C8", "#FFE070", "#FF6A7A", "#8AF0FF" };
        var floorColors = new[] { "#6E8B4E", "#7C9A57", "#647F46" };
        var root = new GameObject("Map");
        var rng = new Random(7);
        int renderers = 0;
        MeshRenderer Cube(Vector3 cell, Vector3 offset, Vector3 size, string color, bool isStatic = true, Transform? parent = null)
        {
            // Set up before it is switched on, as a template's copy is.
            var go = new GameObject("Cell");
            go.SetActive(false);
            go.transform.SetParent(parent ?? root.transform, false);
            go.transform.localPosition = cell;
            var r = go.AddComponent<MeshRenderer>();
            r.isStatic = isStatic; r.offset = offset; r.size = size;
            if (!Color.TryParse(color, out var parsed)) throw new ArgumentException($"Bench colour {color} is no colour.");
            r.color = parsed;
            go.SetActive(true);
            renderers++;
            return r;
        }
        for (int z = 0; z < 50; z++)
            for (int x = 0; x < 50; x++)
            {
                var cell = new Vector3(x * 2, 0, z * 2);
                Cube(cell, new Vector3(1, -0.05f, 1), new Vector3(2, 0.1f, 2), floorColors[(x + z) % 3]);
                if (rng.NextDouble() < 0.15) continue;
                // The block's model at its centre; under the cover the game shrinks it to 0.75.
                bool covered = x > 20 || z > 20;
                var model = Cube(cell + new Vector3(1, 1, 1), Vector3.Zero, new Vector3(2, 2, 2), blockColors[rng.Next(blockColors.Length)]);
                if (covered) model.transform.localScale = new Vector3(0.75f);
                // Ore blocks show flecks of their ore standing out of their top face.
                if (rng.NextDouble() < 0.4)
                    for (int f = 0; f < 6; f++)
                        Cube(new Vector3(-0.7f + 0.28f * f, 1f, -0.6f + 0.22f * f), Vector3.Zero, new Vector3(0.3f, 0.08f, 0.2f), "#FFE070", parent: model.transform);
                // A covered cell: a dark body up to block height and an inset cap on it.
                if (covered)
                {
                    Cube(cell, new Vector3(1, 0.97f, 1), new Vector3(2, 2.14f, 2), "#0B0B0E");
                    Cube(cell, new Vector3(1, 2.08f, 1), new Vector3(1.84f, 0.08f, 1.84f), (x / 10 + z / 10) % 2 == 0 ? "#1C1C23" : "#2E2E3A");
                }
            }
        Console.WriteLine($"{renderers} static renderers");
        Place(cam, new Vector3(20, 14, 10), 55);
        Measure("50x50 map, game camera");
        Place(cam, new Vector3(50, 110, -25), 55);
        double whole = Measure("50x50 map, whole map in view");
        // The same view with the camera moving a little every frame: nothing can be kept from frame to frame.
        var wholeAt = new Vector3(50, 110, -25);
        double moving = Measure("50x50 map, whole map in view, camera moving",
            i => Place(cam, wholeAt + new Vector3(MathF.Sin(i * 0.05f) * 0.5f, 0, 0), 55));

        // The reference: one plain cube per cell, each drawn as a cube of its own (not merged).
        EngineObject.DestroyImmediate(root);
        root = new GameObject("Cubes");
        for (int z = 0; z < 50; z++)
            for (int x = 0; x < 50; x++)
            {
                Cube(new Vector3(x * 2, 0, z * 2), new Vector3(1, 1, 1), new Vector3(2, 2, 2), blockColors[(x + z) % blockColors.Length], isStatic: false);
            }
        Place(cam, new Vector3(50, 110, -25), 55);
        double cubes = Measure("plain cube per cell (reference), whole map in view");

        foreach (var line in results) Console.WriteLine(line);
        Console.WriteLine($"whole map / plain cubes: {whole / cubes:F2}; camera moving: {moving / cubes:F2}");
        return 0;
    }

    static void Place(Camera cam, Vector3 pos, float pitch)
    {
        cam.transform.position = pos;
        cam.transform.rotation = QuaternionUtil.Euler(new Vector3(pitch, 0, 0));
    }
}
