using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The in-level tool bar: the wave counter and countdown, and the switch to the map overview.</summary>
public class CameraToolBar : Component
{
    public static CameraToolBar? instance;

    /// <summary>Seconds left to the next wave; negative when no countdown runs.</summary>
    public float countTimer = -1f;
    /// <summary>The level is paused; set by the level manager's pause and continue and by the map view.</summary>
    public bool OnPause;
    /// <summary>The map view is on.</summary>
    public bool mapCameraState;
    public bool hasOpenMap;
    public float hasntOpenMapTimer;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Level start (from the wave manager).</summary>
    public void Init() { }

    /// <summary>Shows the seconds to the next wave; negative when none is counting.</summary>
    public void SetCountDown(float param) { }
}
