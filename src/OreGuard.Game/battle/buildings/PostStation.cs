/*
 * Shows coin piles while there is something to exchange and passes each completed dwell to
 * Home.ExchangeHere as an exchange away from home. Start enters the station in UpdateManager, and
 * MyUpdate then drives the piles through Home.UpdatePiles. haveCoin carries the pile state between
 * calls, and the level's unload event ends the updates.
 */
using OreGuard.Engine;
using OreGuard.Engine.Tweening;

namespace OreGuard.Game;

/// <summary>An outpost that exchanges the carried minerals on every completed dwell, away from home;
/// piles of coins show over it while the avatar carries anything to exchange.</summary>
public class PostStation : Construction2, IUpdate
{
    const float PileScale = 2f, PileGrowSeconds = 1f;

    public GameObject? coinObj;
    public GameObject? warCoinObj;
    public bool haveCoin;
    public bool setDirectlyExChange;

    Action? unloadHandler;

    public void SetDirectlyExchange(bool state) => setDirectlyExChange = state;

    protected override void Start()
    {
        base.Start();
        if (LevelManager.instance is { } lm)
        {
            // Kept in a field because the lambda must unsubscribe the very delegate that was
            // added; it runs for one unload only.
            unloadHandler = () =>
            {
                UpdateManager.instance?.RemoveUpdate(this);
                lm.OnLevelUnload -= unloadHandler;
            };
            lm.OnLevelUnload += unloadHandler;
        }
        UpdateManager.instance?.AddUpdate(this);
    }

    public override void InteractResult() => Home.ExchangeHere(this, home: false);

    public void MyUpdate()
    {
        if (!canInteract) return;
        // A null result matches neither case and leaves the piles as they are.
        switch (Home.UpdatePiles(coinObj, warCoinObj, ref haveCoin))
        {
            case true:
                Grow(coinObj);
                Grow(warCoinObj);
                break;
            case false:
                if (coinObj.IsAlive()) EffectManager.instance?.DestroyCoinFx(coinObj.transform.position);
                if (warCoinObj.IsAlive()) EffectManager.instance?.DestroyCoinFx(warCoinObj.transform.position);
                break;
        }
    }

    static void Grow(GameObject? pile)
    {
        if (!pile.IsAlive()) return;
        EffectManager.instance?.ShowInstantiateCoinFx(pile.transform.position);
        // Zeroed first, so a pile shown before grows from nothing again.
        pile.transform.localScale = System.Numerics.Vector3.Zero;
        pile.transform.DOScale(PileScale, PileGrowSeconds);
    }
}
