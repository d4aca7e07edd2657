using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Placeholder until this manager is built; it only reports its start-up.</summary>
public class DragCameraController : Component
{
    public static DragCameraController? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public virtual void Init() => Log.Info("DragCameraController.Init");
}
