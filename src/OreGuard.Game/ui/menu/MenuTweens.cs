using OreGuard.Engine;
using OreGuard.Engine.Tweening;

namespace OreGuard.Game;

/// <summary>The menus' emphasis: a scale out to a size and back to 1, 0.1 s each way.</summary>
internal static class MenuTweens
{
    public const float PopTime = 0.1f;

    public static void Pop(GameObject? go, float scale)
    {
        if (!go.IsAlive()) return;
        var t = go.transform;
        DOTween.Kill(t);
        t.localScale = System.Numerics.Vector3.One;
        DOTween.Sequence().SetTarget(t)
            .Append(t.DOScale(scale, PopTime))
            .Append(t.DOScale(1f, PopTime));
    }

    /// <summary>Shows or hides an object; one that is shown pops.</summary>
    public static void ShowPopping(GameObject? go, bool show, float scale)
    {
        if (!go.IsAlive()) return;
        go.SetActive(show);
        if (show) Pop(go, scale);
    }
}
