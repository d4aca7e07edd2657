namespace OreGuard.Engine.UI;

/// <summary>A small picture made of coloured pixels, drawn by name wherever an image shows that
/// sprite (see <see cref="UIPictures"/>). Pixels run row by row from the top-left corner; the backend
/// scales the picture to fit its image, keeping its shape, with each pixel a sharp square.</summary>
public sealed class UIPicture
{
    public readonly int width, height;
    public readonly Color[] pixels;

    public UIPicture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs at least one pixel.");
        this.width = width;
        this.height = height;
        pixels = new Color[width * height];
    }

    public Color this[int x, int y]
    {
        get => pixels[y * width + x];
        set => pixels[y * width + x] = value;
    }
}
