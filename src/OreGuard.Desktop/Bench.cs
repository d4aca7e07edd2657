using System.Diagnostics;
using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Desktop;

/// <summary>
/// Frame cost of the window: the same number of frames of an empty scene and of a 50 by 50 block
/// map (blocks and floor tiles, static), once with the whole map in view and once from the game's
/// camera height. Frames run uncapped; each figure is the mean time from input to the swapped frame.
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
        void Measure(string label)
        {
            for (int i = 0; i < 30; i++) window.Frame(1f / 60f);
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) window.Frame(1f / 60f);
            double ms = sw.Elapsed.TotalMilliseconds / frames;
            results.Add($"{label}: {ms:F2} ms/frame ({1000 / ms:F0} fps), {window.scene.drawnRenderers} drawn, {window.scene.culledRenderers} culled, {window.scene.drawCalls} draw calls");
        }

        Place(cam, new Vector3(25, 14, 15), 55);
        Measure("empty scene");

        var palette = new[] { "#8A8A8A", "#6E6E6E", "#C9A227", "#4FC3F7", "#C62828", "#5D4037", "#3E2723", "#9E9E9E" };
        var root = new GameObject("Map");
        var rng = new Random(7);
        for (int z = 0; z < 50; z++)
            for (int x = 0; x < 50; x++)
            {
                var floor = new GameObject("Floor");
                floor.transform.SetParent(root.transform, false);
                floor.transform.localPosition = new Vector3(x, 0, z);
                var f = floor.AddComponent<MeshRenderer>();
                f.shape = PrimitiveShape.Plane; f.isStatic = true;
                Color.TryParse("#2E2A26", out f.color);
                if (rng.NextDouble() < 0.15) continue;
                var block = new GameObject("Block");
                block.transform.SetParent(root.transform, false);
                block.transform.localPosition = new Vector3(x, 0.5f, z);
                var r = block.AddComponent<MeshRenderer>();
                r.isStatic = true;
                Color.TryParse(palette[rng.Next(palette.Length)], out r.color);
            }
        Place(cam, new Vector3(25, 14, 15), 55);
        Measure("50x50 map, game camera");
        Place(cam, new Vector3(25, 55, -12), 55);
        Measure("50x50 map, whole map in view");

        foreach (var line in results) Console.WriteLine(line);
        return 0;
    }

    static void Place(Camera cam, Vector3 pos, float pitch)
    {
        cam.transform.position = pos;
        cam.transform.rotation = QuaternionUtil.Euler(new Vector3(pitch, 0, 0));
    }
}
