using System.Diagnostics;
using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Desktop;

/// <summary>
/// Frame cost of the window at 1280x720 for five scenes: an empty one; a 50 by 50 cell map (floor tiles,
/// blocks with ore flecks, dark cover over blocks shrunk beneath it as the game does; static) from the
/// game's camera height and with the whole map in view, both with the camera still (the merged
/// scenery's picture is then kept and copied); the whole map with the camera nudged every frame (the
/// scenery drawn every frame); and the reference of one plain cube per cell drawn each on its own.
/// The scenes take turns in rounds, so that a busy machine weighs on all of them alike; each figure is
/// the median over the rounds of the mean time from input to the swapped frame (the rounds' range
/// beside it). Frames run uncapped.
/// </summary>
static class Bench
{
    const int Rounds = 5, Warmup = 20;

    sealed class Scene(string label, Action setUp, Action<int>? eachFrame = null)
    {
        public readonly string label = label;
        public readonly Action setUp = setUp;
        public readonly Action<int>? eachFrame = eachFrame;
        public readonly List<double> rounds = new();
        public string last = "";
        public double median => rounds.Order().ElementAt(rounds.Count / 2);
    }

    public static int Run(int frames)
    {
        Runtime.Reset();
        using var window = new GameWindow();
        window.Open();
        Application.targetFrameRate = 0;
        var cam = new GameObject("MainCamera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.fieldOfView = 50;

        // The endless map's size: 50 by 50 cells of 2 units, each with a floor tile, most with a block,
        // the far ones under the dark cover (the world templates' shapes and colours).
        var blockColors = new[] { "#C89A5A", "#B8B8C8", "#FFE070", "#FF6A7A", "#8AF0FF" };
        var floorColors = new[] { "#6E8B4E", "#7C9A57", "#647F46" };
        var map = new GameObject("Map");
        var cubes = new GameObject("Cubes");
        var rng = new Random(7);
        int renderers = 0;
        MeshRenderer Cube(Transform parent, Vector3 cell, Vector3 offset, Vector3 size, string color, bool isStatic = true)
        {
            // Set up before it is switched on, as a template's copy is.
            var go = new GameObject("Cell");
            go.SetActive(false);
            go.transform.SetParent(parent, false);
            go.transform.localPosition = cell;
            var r = go.AddComponent<MeshRenderer>();
            r.isStatic = isStatic; r.offset = offset; r.size = size;
            if (!Color.TryParse(color, out var parsed)) throw new ArgumentException($"Bench colour {color} is no colour.");
            r.color = parsed;
            go.SetActive(true);
            if (isStatic) renderers++;
            return r;
        }
        for (int z = 0; z < 50; z++)
            for (int x = 0; x < 50; x++)
            {
                var cell = new Vector3(x * 2, 0, z * 2);
                Cube(map.transform, cell, new Vector3(1, -0.05f, 1), new Vector3(2, 0.1f, 2), floorColors[(x + z) % 3]);
                if (rng.NextDouble() < 0.15) continue;
                // The block's model at its centre; under the cover the game shrinks it to 0.75.
                bool covered = x > 20 || z > 20;
                var model = Cube(map.transform, cell + new Vector3(1, 1, 1), Vector3.Zero, new Vector3(2, 2, 2), blockColors[rng.Next(blockColors.Length)]);
                if (covered) model.transform.localScale = new Vector3(0.75f);
                // Ore blocks show flecks of their ore standing out of their top face.
                if (rng.NextDouble() < 0.4)
                    for (int f = 0; f < 6; f++)
                        Cube(model.transform, new Vector3(-0.7f + 0.28f * f, 1f, -0.6f + 0.22f * f), Vector3.Zero, new Vector3(0.3f, 0.08f, 0.2f), "#FFE070");
                // A covered cell: a dark body up to block height and an inset cap on it.
                if (covered)
                {
                    Cube(map.transform, cell, new Vector3(1, 0.97f, 1), new Vector3(2, 2.14f, 2), "#0B0B0E");
                    Cube(map.transform, cell, new Vector3(1, 2.08f, 1), new Vector3(1.84f, 0.08f, 1.84f), (x / 10 + z / 10) % 2 == 0 ? "#1C1C23" : "#2E2E3A");
                }
            }
        // The reference: one plain cube per cell, each drawn as a cube of its own (not merged).
        for (int z = 0; z < 50; z++)
            for (int x = 0; x < 50; x++)
                Cube(cubes.transform, new Vector3(x * 2, 0, z * 2), new Vector3(1, 1, 1), new Vector3(2, 2, 2), blockColors[(x + z) % blockColors.Length], isStatic: false);
        Console.WriteLine($"{renderers} static renderers");

        var gameAt = new Vector3(20, 14, 10);
        var wholeAt = new Vector3(50, 110, -25);
        void Show(bool mapOn, bool cubesOn, Vector3 at)
        {
            map.SetActive(mapOn);
            cubes.SetActive(cubesOn);
            Place(cam, at, 55);
        }
        var empty = new Scene("empty scene", () => Show(false, false, gameAt));
        var game = new Scene("50x50 map, game camera", () => Show(true, false, gameAt));
        var whole = new Scene("50x50 map, whole map in view", () => Show(true, false, wholeAt));
        // The same view with the camera moving a little every frame: nothing can be kept from frame to frame.
        var moving = new Scene("50x50 map, whole map in view, camera moving", () => Show(true, false, wholeAt),
            i => Place(cam, wholeAt + new Vector3(MathF.Sin(i * 0.05f) * 0.5f, 0, 0), 55));
        var reference = new Scene("plain cube per cell (reference), whole map in view", () => Show(false, true, wholeAt));
        var scenes = new[] { empty, game, whole, moving, reference };

        int perRound = Math.Max(1, frames / Rounds);
        for (int round = 0; round < Rounds; round++)
            foreach (var scene in scenes)
            {
                scene.setUp();
                for (int i = 0; i < Warmup; i++) { scene.eachFrame?.Invoke(i); window.Frame(1f / 60f); }
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < perRound; i++) { scene.eachFrame?.Invoke(Warmup + i); window.Frame(1f / 60f); }
                scene.rounds.Add(sw.Elapsed.TotalMilliseconds / perRound);
                var s = window.scene;
                var scenery = s.staticPictureUsed ? "merged scenery copied from its kept picture" : $"{s.staticMeshes.drawnFaces} merged faces";
                scene.last = $"{s.drawnRenderers} drawn, {s.culledRenderers} culled, {s.drawCalls} draw calls, {scenery}";
            }

        foreach (var scene in scenes)
        {
            double ms = scene.median;
            Console.WriteLine($"{scene.label}: {ms:F2} ms/frame ({1000 / ms:F0} fps; rounds {scene.rounds.Min():F2}-{scene.rounds.Max():F2}), {scene.last}");
        }
        Console.WriteLine($"whole map / plain cubes: {whole.median / reference.median:F2}; camera moving: {moving.median / reference.median:F2}");
        return 0;
    }

    static void Place(Camera cam, Vector3 pos, float pitch)
    {
        cam.transform.position = pos;
        cam.transform.rotation = QuaternionUtil.Euler(new Vector3(pitch, 0, 0));
    }
}
