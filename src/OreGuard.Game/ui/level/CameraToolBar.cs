using System.Globalization;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// The in-level tool bar: the wave counter and the countdown to the next wave, the wave button in its
/// three looks, and the switch to the map overview, in which the level is paused. On level 2 it
/// points the map button out once, after a while of countdown.
/// </summary>
public class CameraToolBar : Component, IUpdate
{
    /// <summary>Seconds of countdown before the map hint shows; the count then jumps past its window.</summary>
    const float MapHintAfter = 9f, MapHintUntil = 14f, MapHintDone = 15f, MapHintFade = 2f;
    const int MapHintLevel = 2;
    const float FrameFadeIn = 2.5f, FrameFadeOut = 1f;

    public static CameraToolBar? instance;

    public GameObject? pauseStateImg;
    /// <summary>Seconds left to the next wave; negative when no countdown runs.</summary>
    public float countTimer = -1f;
    public Text? countDown;
    public Text? waveTxt1, waveTxt2;
    public GameObject? noEnemyBtn, enemyBtn, enemyInBattleBtn;
    public GameObject? verticalJoystick, horizontalJoystick;
    /// <summary>The map camera's object.</summary>
    public GameObject? mapCam;
    /// <summary>The map view is on.</summary>
    public bool mapCameraState;
    public GameObject? enemyFrame;
    public GameObject? enemyOracleCanvas;
    /// <summary>The level is paused; set by the level manager's pause and continue and by the map view.</summary>
    public bool OnPause;
    public bool hasOpenMap;
    public float hasntOpenMapTimer;
    public GameObject? mapHint;
    public GameObject? pauseBtn;

    Tween? frameTween;

    protected override void Awake() => instance = this;

    protected override void Start() => FindMapCam();

    protected override void OnDestroy()
    {
        UpdateManager.instance?.RemoveUpdate(this);
        if (instance == this) instance = null;
    }

    bool FindMapCam()
    {
        if (mapCam.IsAlive()) return false;
        if (!DragCameraController.instance.IsAlive()) return false;
        mapCam = DragCameraController.instance.gameObject;
        return true;
    }

    /// <summary>Level start (from the wave manager): the map view is off and the map hint counts anew.</summary>
    public void Init()
    {
        if (FindMapCam())
        {
            mapCameraState = false;
            mapCam!.SetActive(false);
        }
        if (mapCameraState) SwitchCameraMap();
        OnPause = false;
        hasOpenMap = false;
        hasntOpenMapTimer = 0f;
        if (mapHint.IsAlive()) mapHint.SetActive(false);
    }

    /// <summary>Shows the seconds to the next wave; negative when none is counting.</summary>
    public void SetCountDown(float param)
    {
        var em = EnemyManager.instance;
        if (em.IsAlive())
        {
            int total = em.waves.Count;
            string wave = Math.Min(em.curWave + 1, total).ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
            if (waveTxt1.IsAlive()) waveTxt1.text = wave;
            if (waveTxt2.IsAlive()) waveTxt2.text = wave;
        }
        if (param < 0f)
        {
            Show(enemyBtn, false);
            bool battle = em.IsAlive() && em.battleState;
            Show(enemyInBattleBtn, battle);
            Show(noEnemyBtn, !battle);
            UpdateManager.instance?.RemoveUpdate(this);
            return;
        }
        countTimer = param;
        ParseTime();
        Show(noEnemyBtn, false);
        Show(enemyInBattleBtn, false);
        Show(enemyBtn, true);
        UpdateManager.instance?.AddUpdate(this);
    }

    static void Show(GameObject? go, bool on)
    {
        if (go.IsAlive() && go.activeSelf != on) go.SetActive(on);
    }

    // The whole seconds the countdown text shows: the text is made again only when they change, so a
    // frame of a battle does not build a string.
    int shownSeconds = int.MinValue;

    public void ParseTime()
    {
        if (!countDown.IsAlive()) return;
        int seconds = (int)MathF.Ceiling(countTimer);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        countDown.text = NumberFormatTool.FormatSecondsToTime(seconds);
    }

    public void MyUpdate()
    {
        Show(pauseStateImg, OnPause);
        if (countTimer >= 0f && !OnPause) countTimer -= Time.deltaTime;
        if (hasntOpenMapTimer < MapHintAfter) hasntOpenMapTimer += Time.deltaTime;
        else if (hasntOpenMapTimer < MapHintUntil)
        {
            hasntOpenMapTimer = MapHintDone;
            if (mapHint.IsAlive() && !hasOpenMap && LevelManager.instance is { atLevel: MapHintLevel })
            {
                mapHint.SetActive(true);
                var group = mapHint.GetComponent<CanvasGroup>() ?? mapHint.AddComponent<CanvasGroup>();
                group.alpha = 0f;
                group.DOFade(1f, MapHintFade);
            }
        }
        ParseTime();
    }

    /// <summary>The map button: the map overview on (the level pauses) or off (play goes on).</summary>
    public void SwitchCameraMap()
    {
        hasOpenMap = true;
        Show(mapHint, false);
        FindMapCam();
        var drag = mapCam.IsAlive() ? mapCam.GetComponent<DragCameraController>() : null;
        if (mapCam.IsAlive() && Player.instance.IsAlive())
        {
            var p = mapCam.transform.position;
            mapCam.transform.position = new System.Numerics.Vector3(Player.instance.transform.position.X, p.Y, p.Z);
        }
        drag?.StartGame();
        mapCameraState = !mapCameraState;
        if (mapCameraState)
        {
            Show(pauseBtn, false);
            LevelManager.instance?.Pause();
            OnPause = true;
        }
        else
        {
            Show(pauseBtn, true);
            LevelManager.instance?.Continue();
            OnPause = false;
        }
        if (mapCam.IsAlive()) mapCam.SetActive(mapCameraState);
        if (MainCamera.instance.IsAlive()) MainCamera.instance.mapCam.enabled = mapCameraState;
        Show(verticalJoystick, !mapCameraState);
        Show(horizontalJoystick, !mapCameraState);
        if (enemyFrame.IsAlive())
        {
            var group = enemyFrame.GetComponent<CanvasGroup>() ?? enemyFrame.AddComponent<CanvasGroup>();
            frameTween?.Kill();
            group.alpha = mapCameraState ? 0f : 1f;
            frameTween = group.DOFade(mapCameraState ? 1f : 0f, mapCameraState ? FrameFadeIn : FrameFadeOut).SetUpdate(true);
        }
    }

    /// <summary>Shows the wave forecast's canvas.</summary>
    public void OpenOracleCanvas()
    {
        enemyOracleCanvas = EnemyOracleWorldCanvas.instance.IsAlive() ? EnemyOracleWorldCanvas.instance.gameObject : null;
        SetOracleCanvasActive(true);
    }

    public void SetOracleCanvasActive(bool on)
    {
        if (enemyOracleCanvas.IsAlive()) enemyOracleCanvas.SetActive(on);
    }
}
