/*
 * Fills one forecast cell with an enemy kind's picture, tint and count, and can turn an arrow on
 * it towards a spawner. SetInfo sets the content and hides the arrow, so SetPivotArrow has to come
 * after it. The cell registers with the UpdateManager in Start, and MyUpdate then turns the arrow
 * for as long as it is shown.
 */
using System.Globalization;
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>A forecast cell: the picture of an enemy kind (tinted for the stronger families) and its count.</summary>
public class EnemyHint : Component, IUpdate
{
    static readonly Color White = new(1f, 1f, 1f, 1f);
    static readonly Color DevilTint = new(1f, 235f / 255f, 4f / 255f, 1f);
    static readonly Color BossTint = new(1f, 0f, 0f, 1f);

    public Text? enemyAmount;
    public Image? img;
    public Sprite? warrior, archer, mage, shield, golem, minion, necromancer, bossPlayer;
    public GameObject? pivotArrow;
    public Transform? spawner;

    protected override void Start()
    {
        var p = transform.position;
        // Keeps x and y and drops whatever depth the cell was placed at.
        transform.position = new Vector3(p.X, p.Y, 0f);
        UpdateManager.instance?.AddUpdate(this);
    }

    protected override void OnDestroy() => UpdateManager.instance?.RemoveUpdate(this);

    public void SetInfo(EnemyType type, int amount)
    {
        if (pivotArrow.IsAlive()) pivotArrow.SetActive(false);
        var (picture, tint) = Look(type);
        if (img.IsAlive())
        {
            img.sprite = picture;
            // White is written too, so a reused pooled cell loses the devil or boss tint of its
            // last kind.
            img.color = tint;
        }
        if (enemyAmount.IsAlive()) enemyAmount.text = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The picture and tint of a kind.</summary>
    public (Sprite? picture, Color tint) Look(EnemyType type) => type switch
    {
        EnemyType.Warrior => (warrior, White),
        EnemyType.Archer => (archer, White),
        EnemyType.Minion => (minion, White),
        EnemyType.Golem => (golem, White),
        EnemyType.Mage => (mage, White),
        EnemyType.Shield => (shield, White),
        EnemyType.Necromancer => (necromancer, White),
        EnemyType.DevilWarrior => (warrior, DevilTint),
        EnemyType.DevilArcher => (archer, DevilTint),
        EnemyType.DevilMinion => (minion, DevilTint),
        EnemyType.DevilGolem => (golem, DevilTint),
        EnemyType.DevilMage => (mage, DevilTint),
        EnemyType.DevilShield => (shield, DevilTint),
        EnemyType.DevilNecromancer => (necromancer, DevilTint),
        EnemyType.BossGolem => (golem, BossTint),
        EnemyType.BossPlayer => (bossPlayer, White),
        _ => (minion, White),
    };

    /// <summary>Shows the arrow, pointing from the avatar towards <paramref name="spawnerTransform"/>.</summary>
    public void SetPivotArrow(Transform spawnerTransform)
    {
        if (pivotArrow.IsAlive()) pivotArrow.SetActive(true);
        spawner = spawnerTransform;
    }

    public void MyUpdate()
    {
        // The arrow's own active flag is the switch: SetInfo clears it, and the last spawner stays
        // stored without effect.
        if (!pivotArrow.IsAlive() || !pivotArrow.activeSelf || !spawner.IsAlive() || !Player.instance.IsAlive()) return;
        var s = spawner.position;
        var p = Player.instance.transform.position;
        // With x before z the angle counts from +Z towards +X. A spawner straight along +X gives
        // 90 degrees, so the arrow turns to -90 about its Z axis; one straight along +Z gives 0.
        float a = MathF.Atan2(s.X - p.X, s.Z - p.Z);
        pivotArrow.transform.localRotation = QuaternionUtil.Euler(0f, 0f, -a * Mathf.Rad2Deg);
    }
}
