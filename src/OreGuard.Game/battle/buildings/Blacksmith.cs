namespace OreGuard.Game;

/// <summary>
/// The smithy: its three rows are the avatar's speed, attack damage and attack speed, read by the
/// avatar through <see cref="instance"/>; its speed purchases widen the avatar camera's field of view.
/// </summary>
public class Blacksmith : Construction
{
    public static Blacksmith? instance;

    /// <summary>The initial field of view of the current screen orientation, as last read.</summary>
    public float iniFov;
    /// <summary>Factor applied to the field of view by each BS_PSpeed purchase.</summary>
    public float fovMult = 1f;
    /// <summary>The avatar camera's field of view owed to the smithy.</summary>
    public float fov;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The smithy's callback of a BS_PSpeed purchase.</summary>
    public void ChangeSpeed() { }

    /// <summary>Follows the screen manager's orientation changes.</summary>
    public void OnScreenChanged() { }
}
