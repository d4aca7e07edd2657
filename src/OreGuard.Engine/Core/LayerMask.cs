namespace OreGuard.Engine;

/// <summary>The engine's named layers (0 to 31) and masks over them.</summary>
public static class LayerMask
{
    static readonly string[] names = new string[32];

    static LayerMask()
    {
        names[0] = "Default"; names[1] = "TransparentFX"; names[2] = "Ignore Raycast"; names[4] = "Water"; names[5] = "UI";
        names[8] = "Blocks"; names[9] = "Cstr"; names[10] = "Player"; names[11] = "Enemy"; names[12] = "Ground";
        names[13] = "Ore"; names[14] = "Projectile"; names[15] = "Effect";
    }

    public const int AllLayers = ~0;

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < names.Length; i++) if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    /// <summary>A mask with the bits of the named layers.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames)
        {
            var l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }
}
