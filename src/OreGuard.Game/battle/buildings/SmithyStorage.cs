namespace OreGuard.Game;

/// <summary>The smithy's record: the construction record and the field of view it set.</summary>
public class SmithyStorage : CstrStorage
{
    public float fov;

    public override void Validate(SaveCheck check)
    {
        base.Validate(check);
        fov = check.Clamp(fov, Blacksmith.MinFov, Blacksmith.MaxFov, nameof(fov));
    }
}
