using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// Ties one of the avatar's actions to the level's life: it stops on a pause, when the level unloads
/// and at game over (joined once for each level's map, which goes away with its scene), and restarts
/// when play continues.
/// </summary>
internal sealed class LevelActionHooks
{
    readonly Action stop;
    Map? hookedMap;

    internal LevelActionHooks(LevelManager lm, Action stop, Action restart, Action? unload = null)
    {
        this.stop = stop;
        lm.OnLevelLoaded += HookMap;
        lm.OnPause += stop;
        lm.OnLevelUnload += unload ?? stop;
        lm.OnContinue += restart;
        HookMap();
    }

    void HookMap()
    {
        var map = Map.instance;
        if (!map.IsAlive() || ReferenceEquals(map, hookedMap)) return;
        hookedMap = map;
        map.onGameOver -= stop;
        map.onGameOver += stop;
    }

    /// <summary>An action child wakes up again when play continues, unless the avatar is in the middle
    /// of an attack or the level is over.</summary>
    internal static void RestartUnlessBusy(GameObject action)
    {
        var atk = Player.instance?.playerAttack;
        if (atk.IsAlive() && atk.CheckIsAttacking()) return;
        if (LevelIsOver()) return;
        action.SetActive(true);
    }

    /// <summary>The running level has been won or lost.</summary>
    internal static bool LevelIsOver() => Map.instance is { } m && m && (m.gameOver || m.conclusion != -1);

    /// <summary>Shows a ring display: it is switched on, its first child scales in, its canvas group fades in.</summary>
    internal static void PopIn(GameObject? canvas, float scaleTime, float fadeTime)
    {
        if (canvas is null) return;
        canvas.SetActive(true);
        if (canvas.transform.childCount == 0) return;
        var first = canvas.transform.GetChild(0);
        DOTween.Kill(first);
        first.localScale = Vector3.Zero;
        first.DOScale(1f, scaleTime);
        var group = canvas.GetComponent<CanvasGroup>();
        if (group.IsAlive()) group.DOFade(1f, fadeTime);
    }
}
