/*
 * Caches one texture per picture name, which Find builds pixel by pixel on a miss and Dispose
 * releases.
 */
using OreGuard.Engine.UI;
using Raylib_cs;

namespace OreGuard.Desktop;

/// <summary>The game's run-time pictures (<see cref="UIPictures"/>) as textures, made the first time each
/// is drawn and made again when the game replaces the picture.</summary>
internal sealed class PictureTextures : IDisposable
{
    readonly Dictionary<string, (UIPicture picture, Texture2D texture)> textures = new(StringComparer.Ordinal);

    public Texture2D? Find(string? name)
    {
        if (!UIPictures.TryGet(name, out var picture)) return null;
        if (textures.TryGetValue(name!, out var known))
        {
            // Compares object identity, not pixels: a different UIPicture under the same name
            // frees the old texture and builds a new one, while the same object keeps its texture.
            if (ReferenceEquals(known.picture, picture)) return known.texture;
            Raylib.UnloadTexture(known.texture);
        }
        var image = Raylib.GenImageColor(picture.width, picture.height, new Color(0, 0, 0, 0));
        for (int y = 0; y < picture.height; y++)
            for (int x = 0; x < picture.width; x++)
                Raylib.ImageDrawPixel(ref image, x, y, SceneRenderer.ToRay(picture[x, y]));
        var texture = Raylib.LoadTextureFromImage(image);
        // The pixels are on the GPU by now, so the CPU-side image can be freed.
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        textures[name!] = (picture, texture);
        return texture;
    }

    public void Dispose()
    {
        // Textures belong to the GL context, so this must run before the window closes.
        foreach (var (_, texture) in textures.Values) Raylib.UnloadTexture(texture);
        textures.Clear();
    }
}
