using System.Numerics;

namespace OreGuard.Game;

/// <summary>One miner's record inside the miner house's record.</summary>
public class MineralStorage
{
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    /// <summary>The index of his mine among the map's constructions; -1 when it was not found.</summary>
    public int mine = -1;
    public bool isInBattle, isArrive, isAlive;
    public int oreCount;
    public bool isDig;
    public float digCd;
    public bool headingHome;
    public int atStrategy, atNode;

    /// <summary>Finite placement, a bag and progress that cannot be negative.</summary>
    public void Validate(SaveCheck check, string field)
    {
        check.Require(float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z), field + ".position is not finite");
        check.Require(float.IsFinite(rotation.X) && float.IsFinite(rotation.Y) && float.IsFinite(rotation.Z) && float.IsFinite(rotation.W),
            field + ".rotation is not finite");
        oreCount = check.NotNegative(oreCount, field + ".oreCount");
        digCd = check.Clamp(digCd, 0f, 1f, field + ".digCd");
    }
}
