using OreGuard.Engine;
using Raylib_cs;

namespace OreGuard.Desktop;

/// <summary>Renders every enabled camera that has a target texture into a render texture of its own,
/// kept by the texture's name for the canvas to show.</summary>
internal sealed class CameraTextures : IDisposable
{
    const int MinSide = 16, MaxSide = 2048;
    readonly Dictionary<string, RenderTexture2D> textures = new();

    /// <summary>Draws the texture cameras; runs outside any other texture or window drawing.</summary>
    public void Render(SceneRenderer scene)
    {
        var cameras = Camera.allCameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!cam.isActiveAndEnabled || cam.targetTexture.Length == 0) continue;
            int w = Math.Clamp(cam.textureWidth, MinSide, MaxSide), h = Math.Clamp(cam.textureHeight, MinSide, MaxSide);
            if (!textures.TryGetValue(cam.targetTexture, out var rt) || rt.Texture.Width != w || rt.Texture.Height != h)
            {
                if (textures.ContainsKey(cam.targetTexture)) Raylib.UnloadRenderTexture(rt);
                rt = Raylib.LoadRenderTexture(w, h);
                textures[cam.targetTexture] = rt;
            }
            Raylib.BeginTextureMode(rt);
            scene.DrawPreview(cam, w, h);
            Raylib.EndTextureMode();
        }
    }

    /// <summary>The last picture of the named texture, if a camera has drawn one.</summary>
    public Texture2D? Find(string name) => textures.TryGetValue(name, out var rt) ? rt.Texture : null;

    public void Dispose()
    {
        foreach (var rt in textures.Values) Raylib.UnloadRenderTexture(rt);
        textures.Clear();
    }
}
