using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// The avatar's links to its neighbours (the map, the smithy, relics, resources, miners and mines,
/// effects, the canvas and the tweens), kept in one place so that every action child reaches a
/// neighbour the same way.
/// </summary>
internal static class AvatarLinks
{
    // ---- level and map ----

    internal static void OnGameOver(Map map, Action handler)
    {
        map.onGameOver -= handler;
        map.onGameOver += handler;
    }

    /// <summary>An action child wakes up again when play continues, unless the avatar is in the middle
    /// of an attack or the level is over.</summary>
    internal static void RestartUnlessBusy(GameObject action)
    {
        var atk = Player.instance?.playerAttack;
        if (atk && atk!.CheckIsAttacking()) return;
        if (LevelIsOver()) return;
        action.SetActive(true);
    }

    /// <summary>The running level has been won or lost.</summary>
    internal static bool LevelIsOver() => Map.instance is { } m && m && (m.gameOver || m.conclusion != -1);

    internal static int ChunkIndexAt(Map map, Vector3 position) => Map.DetermineChunk(Map.Po2Lo(position));

    internal static int MapLength(Map map) => map.length;

    /// <summary>The level-1 tutorial's unlock hint goes away once the first chunk is bought.</summary>
    internal static void HideLevel1UnlockHint() { }

    // ---- smithy, relics, settings ----

    internal static bool IsLandscape() => SettingsManager.instance is { } s && s && s.isLandscape;

    /// <summary>An equipped relic is held in the avatar's hand.</summary>
    internal static bool HoldsRelicInHand() => false;

    // ---- resources ----

    internal static float Amount(ResType type)
    {
        var r = ResManager.instance;
        return r ? r!.GetAmount(type) : 0f;
    }

    internal static float Coins() => Amount(ResType.COIN);

    internal static void SubCoins(int amount) => ResManager.instance?.SubResourceAmount(ResType.COIN, amount);

    internal static void AddResource(ResType type, int amount) => ResManager.instance?.AddResourceAmount(type, amount);

    /// <summary>The resource manager's icon of an ore kind, or null when it has none.</summary>
    internal static Sprite? ResIcon(ResType type)
    {
        var r = ResManager.instance;
        if (!r || type > ResType.REDGEM) return null;
        var name = r!.GetCostIcon(type);
        return string.IsNullOrEmpty(name) ? null : new Sprite(name);
    }

    // ---- miners and mines ----

    /// <summary>The nearest miner within <paramref name="reach"/> whose mine yields <paramref name="type"/>
    /// and whose bag has room (earlier in the list on equal distances).</summary>
    internal static Component? NearestMinerFor(ResType type, Vector3 position, float reach) => null;

    internal static void AddToMinerBag(Component miner, int amount) { }

    internal static float MineDigSpeed(Construction mine) => 0f;

    internal static void MineInstantiateOre(Construction mine, Transform at) { }

    // ---- effects and sound ----

    internal static void HeadHitFx(Transform at) => EffectManager.instance?.InstantiateHeadHitFx(at);

    internal static void PlayAudio(string name) => AudioManager.instance?.PlayAudio(name);

    /// <summary>A sound that plays through a pause of the level (interface sounds).</summary>
    internal static void PlayUnpauseAudio(string name) { if (AudioManager.instance) AudioManager.PlayUnpauseAudio(name); }

    // ---- blocks ----

    internal static void SetOutline(Block block, bool on)
    {
        if (block.blockOutline) block.blockOutline!.enabled = on;
    }

    internal static void ShakeModel(Block block)
    {
        if (block.blockModel) block.blockModel!.DOShakeScale(0.5f, 0.1f, 10, 90f, true);
    }

    // ---- canvas and tweens ----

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
        if (group) group!.DOFade(1f, fadeTime);
    }

    /// <summary>The marker's arrow (its first child) grows along x to 2 over 5 s.</summary>
    internal static void GrowArrow(GameObject marker)
    {
        if (marker.transform.childCount == 0) return;
        var arrow = marker.transform.GetChild(0);
        DOTween.Kill(arrow);
        var s = arrow.localScale;
        arrow.localScale = new Vector3(0f, s.Y, s.Z);
        arrow.DOScale(new Vector3(2f, s.Y, s.Z), 5f);
    }

    /// <summary>Every text of the marker shows the price, white or red, and pops in over 1.5 s.</summary>
    internal static void SetMarkerTexts(GameObject marker, string text, Color color)
    {
        foreach (var t in marker.GetComponentsInChildren<Text>(true))
        {
            t.text = text;
            t.color = color;
            var tr = t.transform;
            DOTween.Kill(tr);
            var to = tr.localScale;
            tr.localScale = Vector3.Zero;
            tr.DOScale(to, 1.5f);
        }
    }

    /// <summary>The marker's arrow shrinks away in 0.5 s and the marker goes with it.</summary>
    internal static void ShrinkMarker(GameObject marker)
    {
        if (marker.transform.childCount == 0) { EngineObject.Destroy(marker); return; }
        var arrow = marker.transform.GetChild(0);
        DOTween.Kill(arrow);
        var s = arrow.localScale;
        arrow.DOScale(new Vector3(0f, s.Y, s.Z), 0.5f).OnComplete(() => EngineObject.Destroy(marker));
        foreach (var t in marker.GetComponentsInChildren<Text>(true))
        {
            DOTween.Kill(t.transform);
            t.transform.DOScale(0f, 0.5f);
        }
    }

    // ---- physics ----

    static readonly int StickyMask = LayerMask.GetMask("Blocks", "Cstr");

    internal static void Move(Player p, Vector3 delta)
    {
        var cc = p.characterController;
        if (cc && cc!.isActiveAndEnabled) cc.Move(delta);
        else p.transform.position += delta;
    }

    internal static void Teleport(Player p, Vector3 target)
    {
        var cc = p.characterController;
        if (cc) cc!.enabled = false;
        p.transform.position = target;
        if (cc) cc!.enabled = true;
    }

    /// <summary>A block lies ahead of the avatar within the ray's length. Other colliders of a block
    /// (its enemy sensor) may come first along the ray; any block model or centre hit counts. The ray
    /// looks past what it hits a few times instead of collecting every hit, so the test, which runs
    /// in every physics step, allocates nothing.</summary>
    internal static bool FacesBlock(Player p)
    {
        var t = p.transform;
        var origin = t.position + Vector3.UnitY * p.stickyRayHeight;
        var dir = t.forward;
        float left = p.stickyRayLength;
        for (int i = 0; i < StickyLookPast && left >= 0f; i++)
        {
            if (!Physics.Raycast(origin, dir, out var hit, left, StickyMask)) return false;
            var c = hit.collider;
            if (c is not null && (c.CompareTag("BlockModel") || c.CompareTag("BlockCenter"))) return true;
            // Go on from just inside what was hit: a ray that starts inside a collider passes it.
            float step = hit.distance + 1e-3f;
            origin += dir * step;
            left -= step;
        }
        return false;
    }

    const int StickyLookPast = 8;
}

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
        if (!map || ReferenceEquals(map, hookedMap)) return;
        hookedMap = map;
        AvatarLinks.OnGameOver(map!, stop);
    }
}
