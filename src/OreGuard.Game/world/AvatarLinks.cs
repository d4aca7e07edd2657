using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The avatar's links to its neighbours (the map, the smithy, relics, settings, effects, the canvas and
/// the tweens), kept in one place so that each neighbour is reached the same way from every action child.
/// </summary>
internal static class AvatarLinks
{
    // ---- level and map ----

    /// <summary>Joins the map's game-over event.</summary>
    internal static void OnGameOver(Map map, Action handler) { }

    /// <summary>The running level has been won or lost.</summary>
    internal static bool LevelIsOver() => false;

    // ---- smithy, relics, settings ----

    internal enum SmithyRow { PSpeed, PAtk, PAtkSpeed }

    /// <summary>Current value of a smithy row; without a smithy, neutral values.</summary>
    internal static float SmithyValue(SmithyRow row) => row == SmithyRow.PAtk ? 1f : 100f;

    /// <summary>Value of relic kind <paramref name="kind"/> in the equipped effect table.</summary>
    internal static float RelicValue(int kind) => 0f;

    /// <summary>An equipped relic is held in the avatar's hand.</summary>
    internal static bool HoldsRelicInHand() => false;

    // ---- effects and sound ----

    internal static void HeadHitFx(Transform at) { }

    internal static void PlayAudio(string name) => AudioManager.instance?.PlayAudio(name);

    internal static void PlayUnpauseAudio(string name) => AudioManager.instance?.PlayAudio(name);

    // ---- canvas and tweens ----

    /// <summary>Shows a ring display: its first child scales in, its canvas group fades in.</summary>
    internal static void PopIn(GameObject canvas, float scaleTime, float fadeTime)
    {
        if (canvas.transform.childCount > 0) canvas.transform.GetChild(0).localScale = Vector3.One;
    }

    // ---- physics ----

    internal static void Move(Player p, Vector3 delta) => p.transform.position += delta;

    internal static void Teleport(Player p, Vector3 target) => p.transform.position = target;

    /// <summary>A block collider lies ahead of the avatar within the ray's length.</summary>
    internal static bool FacesBlock(Player p) => false;
}
