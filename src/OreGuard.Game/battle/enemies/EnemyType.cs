namespace OreGuard.Game;

/// <summary>The enemy kinds; the numbers are stored in "enemy.dat" and name the kind's pool.</summary>
public enum EnemyType
{
    Warrior = 0,
    Archer = 1,
    Minion = 2,
    Golem = 3,
    Mage = 4,
    Shield = 5,
    Necromancer = 6,
    DevilWarrior = 7,
    DevilArcher = 8,
    DevilMinion = 9,
    DevilGolem = 10,
    DevilMage = 11,
    DevilShield = 12,
    DevilNecromancer = 13,
    BossGolem = 14,
    BossPlayer = 15,
}
