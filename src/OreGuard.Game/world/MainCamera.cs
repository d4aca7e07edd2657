/*
 * Keeps the scene's camera on the avatar: Start snaps it into place, then each MyUpdate eases it
 * towards the avatar's position plus playerVcam's offset. Field-of-view changes are only stored in
 * playerVcam and reach the real camera the next time Follow runs to its end. While mapCam is
 * enabled or playerVcam is disabled, Follow leaves the camera untouched.
 */
using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Holds the scene's camera and lets the avatar's virtual camera drive it.</summary>
public sealed class MainCamera : Component, IUpdate
{
    public static MainCamera? instance;

    public Camera? camera;
    public VirtualCamera playerVcam = new();
    /// <summary>The map view's camera, driven by the map view.</summary>
    public VirtualCamera mapCam = new() { enabled = false };

    protected override void Awake()
    {
        instance = this;
        camera = GetComponent<Camera>();
    }

    protected override void Start()
    {
        UpdateManager.instance?.AddUpdate(this);
        // The lens starts at the orientation's initial field of view and takes the new one at each turn.
        if (ScreenManager.instance is { } sm)
        {
            screen = sm;
            sm.OnScreenLandscape += ApplyInitFov;
            sm.OnScreenPortrait += ApplyInitFov;
            ApplyInitFov();
        }
        Follow(true);
    }

    /// <summary>
    /// The manager Start subscribed to, kept so that OnDestroy unsubscribes from that same object
    /// even if the static instance has changed.
    /// </summary>
    ScreenManager? screen;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (screen)
        {
            screen!.OnScreenLandscape -= ApplyInitFov;
            screen.OnScreenPortrait -= ApplyInitFov;
        }
    }

    void ApplyInitFov()
    {
        if (ScreenManager.instance is { } sm) SetFov(sm.GetCurrentInitFOV());
    }

    public void SetFov(float fov) => playerVcam.fieldOfView = fov;

    public void MyUpdate() => Follow(false);

    void Follow(bool snap)
    {
        if (mapCam.enabled || !playerVcam.enabled) return;
        var player = Player.instance;
        if (!player.IsAlive()) return;
        var goal = player.transform.position + playerVcam.offset;
        var t = transform;
        var from = t.position;
        if (snap || playerVcam.damping <= 0f || Vector3.Distance(from, goal) > playerVcam.snapDistance) t.position = goal;
        else t.position = Vector3.Lerp(from, goal, MathF.Min(1f, playerVcam.damping * Time.unscaledDeltaTime));
        t.rotation = QuaternionUtil.Euler(playerVcam.eulerAngles);
        if (camera.IsAlive()) camera.fieldOfView = playerVcam.fieldOfView;
    }
}
