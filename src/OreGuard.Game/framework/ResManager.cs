/*
 * Holds the player's balances, unlock flags and sale prices, and tells the top bars when they
 * change. Awake claims the singleton and reads the price table; Init then hooks the level events,
 * loads the lasting record, registers for saving and clears the level amounts. From there the
 * LevelManager events drive it: a new level sets the starting coins, a continued one reads the
 * saved amounts, and an unload resets them. Stars and unlock flags outlive a level and go to their
 * own file.
 */
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The ledger of everything the player owns: minerals and currencies of the level in progress,
/// stars across levels, first-gain flags, sale prices and exchanges; "res.dat" and "metaRes.dat".
/// </summary>
public class ResManager : Component, ISaver
{
    public const string ResFile = "res.dat";
    public const string MetaResFile = "metaRes.dat";
    public const string ExchangeSound = "打钱";

    public static ResManager? instance;

    /// <summary>The bar singleton of the level interface (set by the bar when it is created).</summary>
    public static IResTopBar? topBarInstance;
    /// <summary>The main menu's star counter, when one exists.</summary>
    public static IStarTopBar? starTopBar;

    /// <summary>Table name of the designers' resource data (data/tables).</summary>
    public string resourceTable = "resources";

    /// <summary>The top bars of the two orientations.</summary>
    public IResTopBar? resTopBar_Portrait, resTopBar_Landscape;
    /// <summary>
    /// The bar that gets amount and unlock notices, picked by GetResTopBar; full refreshes through
    /// Init go to topBarInstance instead.
    /// </summary>
    public IResTopBar? resTopBar;

    public bool unlockStone, unlockGold, unlockDiamond, unlockRedGem, unlockCoin, unlockWarCoin, unlockStar;
    public string stoneIcon = "", goldIcon = "", diamondIcon = "", redGemIcon = "", coinIcon = "", warCoinIcon = "", starIcon = "";
    /// <summary>
    /// The table's prices, kept apart from the current ones so that ResetLevelAmounts can restore
    /// them.
    /// </summary>
    public float iniStonePrice, iniGoldPrice, iniDiamondPrice, iniRedGemPrice;
    public float stonePrice, goldPrice, diamondPrice, redGemPrice;
    /// <summary>
    /// Multiplier on war coins from red gems; SetRedGemCurse rebuilds it at level start and only
    /// ExchangeWarCoin applies it.
    /// </summary>
    public float redGemCurse = 1f;
    public float stoneAmount, goldAmount, diamondAmount, redGemAmount;
    public float coinAmount, warCoinAmount;
    public float starAmount;
    /// <summary>
    /// The latest star credit, not a running total: each new one replaces it. It is saved with the
    /// lasting record.
    /// </summary>
    public float starGain;

    /// <summary>Starting coins by opening-chest value, and the factor of one red-gem curse.</summary>
    public Dictionary<int, float> startingCoins = new();
    public float redGemCurseFactor = 1f;

    /// <summary>
    /// The manager whose events are hooked, remembered so that Unsubscribe detaches from that same
    /// object even if LevelManager.instance has changed since.
    /// </summary>
    LevelManager? subscribed;

    protected override void Awake()
    {
        // The first live instance wins; a later duplicate destroys its whole game object before it
        // reads the table.
        if (instance && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        LoadTable();
    }

    /// <summary>Reads the designer table named by <see cref="resourceTable"/> (once).</summary>
    public void LoadTable()
    {
        if (string.IsNullOrEmpty(resourceTable)) return;
        var t = DataTables.Load<ResourceTable>(resourceTable);
        // Clearing the name makes a second call return at the check above, so current prices are
        // not overwritten by a repeated load.
        resourceTable = "";
        stonePrice = iniStonePrice = t.stonePrice;
        goldPrice = iniGoldPrice = t.goldPrice;
        diamondPrice = iniDiamondPrice = t.diamondPrice;
        redGemPrice = iniRedGemPrice = t.redGemPrice;
        startingCoins = t.startingCoins;
        redGemCurseFactor = t.redGemCurseFactor;
        stoneIcon = t.stoneIcon; goldIcon = t.goldIcon; diamondIcon = t.diamondIcon; redGemIcon = t.redGemIcon;
        coinIcon = t.coinIcon; warCoinIcon = t.warCoinIcon; starIcon = t.starIcon;
    }

    protected override void OnDestroy()
    {
        // The events would otherwise keep a reference to this component and go on calling it after
        // its destruction.
        Unsubscribe();
        if (instance == this) instance = null;
    }

    public virtual void Init()
    {
        GetResTopBar();
        // Dropping old hooks first lets Init run again without each event calling its handler
        // twice.
        Unsubscribe();
        subscribed = LevelManager.instance;
        if (subscribed is not null) subscribed.OnLevelUnload += ResetLevelAmounts;
        LoadData();
        if (subscribed is not null)
        {
            subscribed.OnNewLevel += NewGame;
            subscribed.OnContinueLevel += ContinueGame;
        }
        SaveManager.instance?.AddSaver(this);
        // Clears only the level's amounts and prices; the stars and unlock flags just loaded stay,
        // since setting an amount to 0 never changes a flag.
        ResetLevelAmounts();
    }

    void Unsubscribe()
    {
        if (subscribed is null) return;
        subscribed.OnLevelUnload -= ResetLevelAmounts;
        subscribed.OnNewLevel -= NewGame;
        subscribed.OnContinueLevel -= ContinueGame;
        subscribed = null;
    }

    /// <summary>Selects the bar of the current orientation.</summary>
    public void GetResTopBar()
    {
        // Without a SettingsManager the pattern is false, so the portrait bar is chosen.
        bool landscape = SettingsManager.instance is { isLandscape: true };
        resTopBar = landscape ? resTopBar_Landscape : resTopBar_Portrait;
    }

    // ---- amounts ----

    void SetAmount(ResType type, ref float field, ref bool unlocked, float amount)
    {
        // The field is written before the bar is told, so a bar that reads the amount back sees
        // the new value.
        field = amount;
        resTopBar?.ChangeResourceAmount(type);
        // The first amount other than 0 unlocks the type for good: going 0, 5, 0 unlocks at 5 and
        // stays unlocked. The flag is set before the notice, so the bar is told of the unlock
        // once.
        if (amount != 0f && !unlocked)
        {
            unlocked = true;
            resTopBar?.UnlockNewResource(type);
        }
    }

    public void SetStoneAmount(float amount) => SetAmount(ResType.STONE, ref stoneAmount, ref unlockStone, amount);
    public void SetGoldAmount(float amount) => SetAmount(ResType.GOLD, ref goldAmount, ref unlockGold, amount);
    public void SetDiamondAmount(float amount) => SetAmount(ResType.DIAMOND, ref diamondAmount, ref unlockDiamond, amount);
    public void SetRedGemAmount(float amount) => SetAmount(ResType.REDGEM, ref redGemAmount, ref unlockRedGem, amount);
    public void SetCoinAmount(float amount) => SetAmount(ResType.COIN, ref coinAmount, ref unlockCoin, amount);
    public void SetWarCoinAmount(float amount) => SetAmount(ResType.WARCOIN, ref warCoinAmount, ref unlockWarCoin, amount);

    /// <summary>
    /// Unlike the other setters, this one floors at 0 and sends no amount notice to resTopBar;
    /// AddResourceAmount sends it afterwards.
    /// </summary>
    public void SetStarAmount(float amount)
    {
        if (amount <= 0f) amount = 0f;
        starAmount = amount;
        if (amount != 0f && !unlockStar)
        {
            unlockStar = true;
            resTopBar?.UnlockNewResource(ResType.STAR);
        }
        starTopBar?.UpdateResourceUI();
    }

    /// <summary>
    /// Goes through the setters, so a first gain also unlocks its type. A type without an amount,
    /// such as TIME, changes no balance and only refreshes the bars.
    /// </summary>
    public void AddResourceAmount(ResType type, float amount)
    {
        switch (type)
        {
            case ResType.STONE: SetStoneAmount(stoneAmount + amount); break;
            case ResType.GOLD: SetGoldAmount(goldAmount + amount); break;
            case ResType.DIAMOND: SetDiamondAmount(diamondAmount + amount); break;
            case ResType.REDGEM: SetRedGemAmount(redGemAmount + amount); break;
            case ResType.COIN: SetCoinAmount(coinAmount + amount); break;
            case ResType.WARCOIN: SetWarCoinAmount(warCoinAmount + amount); break;
            case ResType.STAR:
                SetStarAmount(starAmount + amount);
                // Records this credit for the star-gain getters, or 0 while highestLevel is 1 or
                // 2. With no LevelManager the pattern does not match and the amount is recorded.
                starGain = LevelManager.instance is { highestLevel: 1 or 2 } ? 0f : amount;
                break;
        }
        resTopBar?.ChangeResourceAmount(type);
        starTopBar?.UpdateResourceUI();
    }

    /// <summary>Subtracts without going below 0; the caller has checked the price.</summary>
    public void SubResourceAmount(ResType type, float amount)
    {
        // Writes the fields directly, so spending never touches the unlock flags. A shortfall is
        // dropped without notice: 3 minus 5 leaves 0.
        switch (type)
        {
            case ResType.STONE: stoneAmount = Floor0(stoneAmount - amount); break;
            case ResType.GOLD: goldAmount = Floor0(goldAmount - amount); break;
            case ResType.DIAMOND: diamondAmount = Floor0(diamondAmount - amount); break;
            case ResType.REDGEM: redGemAmount = Floor0(redGemAmount - amount); break;
            case ResType.COIN: coinAmount = Floor0(coinAmount - amount); break;
            case ResType.WARCOIN: warCoinAmount = Floor0(warCoinAmount - amount); break;
            case ResType.STAR: starAmount = Floor0(starAmount - amount); break;
        }
        resTopBar?.ChangeResourceAmount(type);
        starTopBar?.UpdateResourceUI();
    }

    static float Floor0(float v) => v <= 0f ? 0f : v;

    public float GetStoneAmount() => stoneAmount;
    public float GetGoldAmount() => goldAmount;
    public float GetDiamondAmount() => diamondAmount;
    public float GetRedGemAmount() => redGemAmount;
    public float GetCoinAmount() => coinAmount;
    public float GetWarCoinAmount() => warCoinAmount;
    public float GetStarAmount() => starAmount;
    public float GetStonePrice() => stonePrice;
    public float GetGoldPrice() => goldPrice;
    public float GetDiamondPrice() => diamondPrice;
    public float GetRedGemPrice() => redGemPrice;
    public bool GetUnlockStone() => unlockStone;
    public bool GetUnlockGold() => unlockGold;
    public bool GetUnlockDiamond() => unlockDiamond;
    public bool GetUnlockRedGem() => unlockRedGem;
    public bool GetUnlockCoin() => unlockCoin;
    public bool GetUnlockWarCoin() => unlockWarCoin;
    public bool GetUnlockStar() => unlockStar;

    /// <summary>The amount of a type; 0 for a type without an amount.</summary>
    internal float GetAmount(ResType type) => type switch
    {
        ResType.STONE => stoneAmount,
        ResType.GOLD => goldAmount,
        ResType.DIAMOND => diamondAmount,
        ResType.REDGEM => redGemAmount,
        ResType.COIN => coinAmount,
        ResType.WARCOIN => warCoinAmount,
        ResType.STAR => starAmount,
        _ => 0f,
    };

    /// <summary>The amount truncated toward zero; 0 for a type without an amount.</summary>
    public int GetResAmount(ResType type) => Conv.Trunc(GetAmount(type));

    /// <summary>The icon of a type; nothing for a type without one.</summary>
    public string? GetCostIcon(ResType type) => type switch
    {
        ResType.STONE => stoneIcon,
        ResType.GOLD => goldIcon,
        ResType.DIAMOND => diamondIcon,
        ResType.REDGEM => redGemIcon,
        ResType.COIN => coinIcon,
        ResType.WARCOIN => warCoinIcon,
        ResType.STAR => starIcon,
        _ => null,
    };

    // ---- exchange ----

    public float GetExchangeCoinAmount() => stoneAmount * stonePrice + goldAmount * goldPrice + diamondAmount * diamondPrice;
    public float CalCoin() => GetExchangeCoinAmount();
    /// <summary>The war-coin value of the carried red gems, without the curse factor.</summary>
    public float GetExchangeWarCoinAmount() => redGemAmount * redGemPrice;
    public float CalWarCoin() => GetExchangeWarCoinAmount();

    public void ExchangeCoin()
    {
        // The value must be taken before the minerals are zeroed, or the sale would bring 0. For
        // example, 10 stone at price 2 and 3 gold at price 5 add 35 coins.
        float value = GetExchangeCoinAmount();
        SetStoneAmount(0f);
        SetGoldAmount(0f);
        SetDiamondAmount(0f);
        AddResourceAmount(ResType.COIN, value);
        AudioManager.instance?.PlayAudio(ExchangeSound);
    }

    public void ExchangeWarCoin()
    {
        // Also read before the gems are cleared. With 4 gems at price 10 and a curse of 0.5 this
        // pays 20, where GetExchangeWarCoinAmount gives 40.
        float value = redGemAmount * redGemPrice * redGemCurse;
        SetRedGemAmount(0f);
        AddResourceAmount(ResType.WARCOIN, value);
        AudioManager.instance?.PlayAudio(ExchangeSound);
    }

    public void SetLastStarGain(int gain) => starGain = gain;
    public int GetLastStarGain() => Conv.Trunc(starGain);
    /// <summary>
    /// Truncates before multiplying: a gain of 2.9 gives 6, not 8.
    /// </summary>
    public int GetAdStarGain() => Conv.Trunc(starGain) * 3;

    // ---- level start and end ----

    /// <summary>The starting coins for an opening-chest value.</summary>
    public float StartingCoins(float chestValue)
    {
        // Only a whole number within the int bounds is looked up, because the table has int keys.
        // If the table maps 2 to 150, a value of 2 gives 150, while 2.5 or an unlisted 7 comes
        // back unchanged.
        if (chestValue == MathF.Truncate(chestValue) && chestValue >= int.MinValue && chestValue <= int.MaxValue
            && startingCoins.TryGetValue((int)chestValue, out var coins))
            return coins;
        return chestValue;
    }

    /// <summary>
    /// Runs on OnNewLevel and replaces the coins instead of adding to them. The other amounts are
    /// not touched here; they rely on the reset done by Init or the last unload. Without a
    /// MetaBonusManager the chest value is 0.
    /// </summary>
    public void NewGame()
    {
        float v = MetaBonusManager.instance?.GetProperty(BonusType.开局宝箱) ?? 0f;
        SetCoinAmount(StartingCoins(v));
        SetRedGemCurse();
    }

    public void ContinueGame()
    {
        var s = SaveManager.LoadData<ResStorage>(ResFile);
        // With no usable record the amounts stay as they are. Otherwise they are assigned
        // directly, without unlocking or single notices, and the Init calls below refresh the bars
        // in one go.
        if (s is not null)
        {
            stoneAmount = s.stoneAmount;
            goldAmount = s.goldAmount;
            diamondAmount = s.diamondAmount;
            redGemAmount = s.redGemAmount;
            coinAmount = s.coinAmount;
            warCoinAmount = s.warCoinAmount;
        }
        topBarInstance?.Init();
        starTopBar?.Init();
        // The curse is not part of the record, so it is worked out again from the equipped relics.
        SetRedGemCurse();
    }

    void SetRedGemCurse()
    {
        // Starting from 1 keeps repeated level starts from compounding. With a factor of 0.5, two
        // equipped curses give 0.25 and none gives 1.
        redGemCurse = 1f;
        int n = MetaBonusManager.instance?.CountEquipped(BonusType.红水晶诅咒) ?? 0;
        for (int i = 0; i < n; i++) redGemCurse *= redGemCurseFactor;
    }

    /// <summary>
    /// Runs from Init and on each level unload. Stars are left out because they carry over between
    /// levels.
    /// </summary>
    public void ResetLevelAmounts()
    {
        SetRedGemAmount(0f);
        SetStoneAmount(0f);
        SetGoldAmount(0f);
        SetDiamondAmount(0f);
        SetCoinAmount(0f);
        SetWarCoinAmount(0f);
        stonePrice = iniStonePrice;
        goldPrice = iniGoldPrice;
        diamondPrice = iniDiamondPrice;
        redGemPrice = iniRedGemPrice;
        topBarInstance?.Init();
    }

    // ---- records ----

    public void SaveData()
    {
        // Outside play the level amounts may already be reset, so the level file is written only
        // while Playing; otherwise zeros could replace a level that can still be continued.
        if (GameController.gameState == GameState.Playing)
            SaveManager.SaveData(ResFile, new ResStorage
            {
                stoneAmount = stoneAmount, goldAmount = goldAmount, diamondAmount = diamondAmount,
                redGemAmount = redGemAmount, coinAmount = coinAmount, warCoinAmount = warCoinAmount,
            });
        // Written in every state, because stars and unlock flags are not tied to a running level.
        SaveManager.SaveData(MetaResFile, new MetaResStorage
        {
            unlockStone = unlockStone, unlockGold = unlockGold, unlockDiamond = unlockDiamond, unlockRedGem = unlockRedGem,
            unlockCoin = unlockCoin, unlockWarCoin = unlockWarCoin, unlockStar = unlockStar,
            starAmount = starAmount, starGain = starGain,
        });
    }

    /// <summary>
    /// Reads only the lasting record; the level amounts wait for ContinueGame. With no usable file
    /// the current values stay, and the bars are refreshed either way.
    /// </summary>
    public void LoadData()
    {
        var s = SaveManager.LoadData<MetaResStorage>(MetaResFile);
        if (s is not null)
        {
            unlockStone = s.unlockStone; unlockGold = s.unlockGold; unlockDiamond = s.unlockDiamond;
            unlockRedGem = s.unlockRedGem; unlockCoin = s.unlockCoin; unlockWarCoin = s.unlockWarCoin;
            unlockStar = s.unlockStar;
            starAmount = s.starAmount;
            starGain = s.starGain;
        }
        topBarInstance?.Init();
        starTopBar?.Init();
    }
}
