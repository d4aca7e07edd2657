using System.Collections;
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;

namespace OreGuard.Game;

/// <summary>
/// The home base: the avatar's dwell here turns the carried minerals into coins and war coins (at once
/// in direct-exchange mode, otherwise through the exchange panel), piles of coins show over it while
/// the avatar carries anything to exchange, and the level is lost when it falls.
/// </summary>
public class Home : Construction, IUpdate
{
    public const string CannotInteract = "目前无法交互";
    const float WarCoinDelay = 0.5f, PileGrowSeconds = 1f;

    public static Home? instance;
    /// <summary>A dwell exchanges at once instead of opening the exchange panel.</summary>
    public bool setDirectlyExChange = true;
    public GameObject? coinObj;
    public GameObject? warCoinObj;
    public bool haveCoin;

    Action? unloadHandler;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        base.Start();
        Build();
        setDirectlyExChange = SettingsManager.instance is not { } s || s.isDirectlyExchange;
        if (LevelManager.instance is { } lm)
        {
            unloadHandler = () =>
            {
                UpdateManager.instance?.RemoveUpdate(this);
                lm.OnLevelUnload -= unloadHandler;
            };
            lm.OnLevelUnload += unloadHandler;
        }
        UpdateManager.instance?.AddUpdate(this);
    }

    public void SetDirectlyExchange(bool state) => setDirectlyExChange = state;

    public override void Interact()
    {
        if (!setDirectlyExChange)
        {
            base.Interact();
            return;
        }
        if (canInteract) ExchangeHere(this, home: true);
        else HintManager.instance?.ShowText(CannotInteract);
        PlayInteractionAnim();
    }

    /// <summary>The exchange of the home's direct mode and of a post station: both exchanges, then the
    /// coin icons fly from the avatar, and the war-coin icons follow half a second later (at once when
    /// there are no coins).</summary>
    internal static void ExchangeHere(Construction at, bool home)
    {
        var rm = ResManager.instance;
        if (rm is null) return;
        int c = Conv.Trunc(rm.GetExchangeCoinAmount());
        int w = Conv.Trunc(rm.GetExchangeWarCoinAmount());
        var s = AvatarScreenPosition();
        // The home turns the avatar around and exchanges only when there is something to exchange;
        // a post station exchanges on every dwell.
        if (home && Player.instance) Player.instance!.transform.rotation *= QuaternionUtil.Euler(0f, 180f, 0f);
        if (home && c < 1 && w < 1) return;
        rm.ExchangeCoin();
        rm.ExchangeWarCoin();
        if (c >= 1)
        {
            HomeUI.instance?.FlyFrom(s, true, c);
            at.StartCoroutine(FlyWarCoinsLater(w));
        }
        else if (w >= 1) HomeUI.instance?.FlyFrom(s, false, w);
    }

    static Vector3 AvatarScreenPosition()
    {
        var cam = Camera.main;
        var p = Player.instance;
        if (cam is null || !p) return Vector3.Zero;
        var s = cam.WorldToScreenPoint(p!.transform.position);
        return new Vector3(s.X, s.Y, 0f);
    }

    static IEnumerator FlyWarCoinsLater(int n)
    {
        yield return new WaitForSeconds(WarCoinDelay);
        if (n > 0) HomeUI.instance?.FlyFrom(AvatarScreenPosition(), false, n);
    }

    public override void Build()
    {
        base.Build();
        MineralHouse.instance?.Repath();
    }

    /// <summary>The home never becomes a wreck: its fall loses the level, at every hit that leaves it at 0 or below.</summary>
    public override void Destructed() => Map.instance?.Fail();

    public void MyUpdate()
    {
        if (!canInteract) return;
        switch (UpdatePiles(coinObj, warCoinObj, ref haveCoin))
        {
            case true:
                GrowPile(coinObj);
                GrowPile(warCoinObj);
                break;
            case false:
                VanishPile(coinObj);
                VanishPile(warCoinObj);
                break;
        }
    }

    /// <summary>
    /// Shows each coin pile of an exchange building while its currency waits to be exchanged. Answers
    /// true when the piles should grow (something to exchange arrived), false when they should vanish
    /// (everything was exchanged), and null when nothing changed.
    /// </summary>
    internal static bool? UpdatePiles(GameObject? coinObj, GameObject? warCoinObj, ref bool haveCoin)
    {
        var rm = ResManager.instance;
        if (rm is null) return null;
        bool coins = rm.GetExchangeCoinAmount() > 0f, warCoins = rm.GetExchangeWarCoinAmount() > 0f;
        if (coinObj.IsAlive() && coinObj.activeSelf != coins) coinObj.SetActive(coins);
        if (warCoinObj.IsAlive() && warCoinObj.activeSelf != warCoins) warCoinObj.SetActive(warCoins);
        if (!haveCoin && (coins || warCoins))
        {
            haveCoin = true;
            return true;
        }
        if (haveCoin && !coins && !warCoins)
        {
            haveCoin = false;
            return false;
        }
        return null;
    }

    static void GrowPile(GameObject? pile)
    {
        if (!pile.IsAlive()) return;
        foreach (var child in pile.transform.Children)
        {
            EffectManager.instance?.ShowInstantiateCoinFx(child.position);
            child.localScale = Vector3.Zero;
            child.DOScale(1f, PileGrowSeconds);
        }
    }

    static void VanishPile(GameObject? pile)
    {
        if (!pile.IsAlive()) return;
        foreach (var child in pile.transform.Children) EffectManager.instance?.DestroyCoinFx(child.position);
    }
}
