namespace Shiftbot.Game.Selection;

/// <summary>
/// The stunt mode's rider selection: the chosen vehicle in the garage with its riders, stepped through with
/// wrap-around; a locked rider sells for coins or for a rewarded video. Riders 1 to 6 of the roster are
/// shared by every vehicle's list, so a rider bought on one vehicle is owned on all of them.
/// </summary>
public class CharacterSelectionManager : Behaviour
{
    /// <summary>List entries 0 to this − 1 take their price and state from the shared roster.</summary>
    public const int RosterRiders = 6;

    public Transform[] Bikes = Array.Empty<Transform>();
    public Transform? Garage;
    public CharBikeCLass[] CharBikeObj = Array.Empty<CharBikeCLass>();
    public CharBikeCLass[] NewCharBikeObj = Array.Empty<CharBikeCLass>();
    public Transform? SelectButton, SelectedButton, BuyButton, LockImage;
    /// <summary>Price of the shown rider; its parent is the price badge.</summary>
    public Text? BirdPriceText;
    /// <summary>Template of the not-enough-coins dialogue; each failed purchase shows a copy.</summary>
    public Transform? NotEnoughStarDialog;
    public int selectedBird;
    public int StateOfBirdCounter;
    public MainMenu_Handler? MainMenu_Handler;
    public Transform? NextScene;
    /// <summary>The rewarded-video offer for the shown locked rider.</summary>
    public Transform? VideoButton;

    bool _newShopTaken;

    protected override void OnEnable() => CallDefault();

    protected override void OnDisable()
    {
        if (Garage != null) Garage.gameObject.SetActive(false);
        HideAllRiders();
    }

    /// <summary>The rider list of the chosen vehicle (null when there is none for it).</summary>
    public CharBikeCLass? List
    {
        get
        {
            int v = GameConstants.vehicle_no;
            return (uint)v < (uint)CharBikeObj.Length ? CharBikeObj[v] : null;
        }
    }

    public void CallDefault()
    {
        if (!_newShopTaken && StuntAds.UseNewShop && NewCharBikeObj.Length > 0)
        {
            CharBikeObj = NewCharBikeObj;
            _newShopTaken = true;
        }
        if (Garage != null) Garage.gameObject.SetActive(true);
        for (int i = 0; i < Bikes.Length; i++)
            if (Bikes[i]) Bikes[i].gameObject.SetActive(i == GameConstants.vehicle_no);
        HideAllRiders();

        GameConstantsPicker.setBirdsStats(1, "1");
        var list = List;
        int count = list?.Count ?? 0;
        int a = GameConstantsPicker.getBirdSelect();
        // A choice made on a vehicle with more riders (or a damaged save) falls back to the free rider.
        if (a < 0 || a >= count) a = 0;
        selectedBird = a;
        StateOfBirdCounter = a;
        Prefs.SetInt(StuntProfileKeys.Bike_player_come, a);
        if (list == null) return;

        for (int k = 0; k < RosterRiders; k++)
        {
            var stats = GameConstantsPicker.getBirdsStats(k + 1);
            string price = stats[0], owned = stats[1];
            if (k < list.cash.Length && list.cash[k]) list.cash[k].text = price;
            if (k < list.state.Length && list.state[k]) list.state[k].text = owned;
        }

        ShowRider(list, selectedBird, true);
        GameConstantsPicker.setBirdView(StateOfBirdCounter);
        if (IsOwned(list, selectedBird))
        {
            SetShown(SelectButton, false);
            SetShown(SelectedButton, true);
            SetShown(BuyButton, false);
            SetShown(PriceBadge, false);
            SetShown(LockImage, false);
            SetShown(VideoButton, false);
        }
        else ShowLocked(list, selectedBird);
    }

    public void RightButtonFun() => Step(+1);

    public void LeftButtonFun() => Step(-1);

    void Step(int by)
    {
        SoundManager.instance?.PlayButtonClickSound();
        var list = List;
        if (list == null || list.Count == 0) return;
        ShowRider(list, StateOfBirdCounter, false);
        StateOfBirdCounter += by;
        if (StateOfBirdCounter >= list.Count) StateOfBirdCounter = 0;
        else if (StateOfBirdCounter < 0) StateOfBirdCounter = list.Count - 1;
        ShowRider(list, StateOfBirdCounter, true);
        GameConstantsPicker.setBirdView(StateOfBirdCounter);
        if (IsOwned(list, StateOfBirdCounter))
        {
            SetShown(SelectButton, true);
            SetShown(PriceBadge, false);
            SetShown(BuyButton, false);
            SetShown(LockImage, false);
            SetShown(VideoButton, false);
            Prefs.SetInt(StuntProfileKeys.Bike_player_come, StateOfBirdCounter);
        }
        else ShowLocked(list, StateOfBirdCounter);
    }

    void ShowLocked(CharBikeCLass list, int k)
    {
        if (BirdPriceText != null) BirdPriceText.text = TextOf(list.cash, k);
        SetShown(PriceBadge, true);
        SetShown(SelectButton, false);
        SetShown(BuyButton, true);
        SetShown(LockImage, true);
        SetShown(SelectedButton, false);
        SetShown(VideoButton, true);
    }

    public void SelectBird()
    {
        SoundManager.instance?.PlayButtonClickSound();
        GameConstantsPicker.setBirdSelect(StateOfBirdCounter);
        // The chosen rider is the one that rides, whichever way it was unlocked.
        Prefs.SetInt(StuntProfileKeys.Bike_player_come, StateOfBirdCounter);
        LoadNextScene();
    }

    public void LoadNextScene()
    {
        SetShown(NextScene, true);
        gameObject.SetActive(false);
    }

    /// <summary>Buys the shown rider with coins; too few coins show a copy of the not-enough-coins dialogue.</summary>
    public void BuyBird()
    {
        SoundManager.instance?.PlayButtonClickSound();
        var list = List;
        if (list == null || (uint)StateOfBirdCounter >= (uint)list.Count || IsOwned(list, StateOfBirdCounter)) return;
        if (!int.TryParse(TextOf(list.cash, StateOfBirdCounter), NumberStyles.Integer, CultureInfo.InvariantCulture, out int price) || price < 0) return;
        int coins = Prefs.GetInt(StuntProfileKeys.ZephyraCoins);
        if (coins < price)
        {
            if (NotEnoughStarDialog != null)
            {
                var copy = Instantiate(NotEnoughStarDialog.gameObject, NotEnoughStarDialog.parent);
                copy.SetActive(true);
            }
            return;
        }
        GameConstantsPicker.setBirdsStats(StateOfBirdCounter + 1, "1");
        coins -= price;
        Prefs.SetInt(StuntProfileKeys.ZephyraCoins, coins);
        Unlocked(list);
        Prefs.SetInt(StuntProfileKeys.Bike_player_come, StateOfBirdCounter);
        string shown = coins.ToString(CultureInfo.InvariantCulture);
        var menu = MainMenu_Handler;
        if (menu != null)
        {
            if (menu.CoinsTxt1 != null) menu.CoinsTxt1.text = shown;
            if (menu.CoinsTxt2 != null) menu.CoinsTxt2.text = shown;
        }
        if (CoinsUpdateManagerScript._instance != null) CoinsUpdateManagerScript._instance.UpdateAllStarsText();
        SoundManager.instance?.PlaycoinSound();
    }

    /// <summary>The reward of the rider video: the shown rider is owned.</summary>
    public void BuyAfterVideåoReward()
    {
        var list = List;
        if (list == null || (uint)StateOfBirdCounter >= (uint)list.Count) return;
        GameConstantsPicker.setBirdsStats(StateOfBirdCounter + 1, "1");
        Prefs.SetInt(StuntProfileKeys.DogPurchasedByVideoKey(StateOfBirdCounter + 1), 1);
        Unlocked(list);
        Prefs.SetInt(StuntProfileKeys.Bike_player_come, StateOfBirdCounter);
        SoundManager.instance?.PlaycoinSound();
    }

    void Unlocked(CharBikeCLass list)
    {
        if (StateOfBirdCounter < list.state.Length && list.state[StateOfBirdCounter]) list.state[StateOfBirdCounter].text = "1";
        SetShown(SelectButton, true);
        SetShown(BuyButton, false);
        SetShown(PriceBadge, false);
        SetShown(LockImage, false);
        SetShown(VideoButton, false);
    }

    public void DestroyObject(Transform obbj)
    {
        if (obbj) Destroy(obbj.gameObject);
    }

    public void activateCharacter(GameObject character)
    {
        if (character) character.SetActive(true);
    }

    public void DeactivateCharacter(GameObject character)
    {
        if (character) character.SetActive(false);
    }

    /// <summary>Whether list entry <paramref name="k"/> is owned ("1").</summary>
    public static bool IsOwned(CharBikeCLass list, int k) => TextOf(list.state, k) == "1";

    Transform? PriceBadge => BirdPriceText != null ? BirdPriceText.transform.parent : null;

    void HideAllRiders()
    {
        foreach (var list in CharBikeObj)
        {
            if (list == null) continue;
            for (int k = 0; k < list.Count; k++) ShowRider(list, k, false);
        }
    }

    static void ShowRider(CharBikeCLass list, int k, bool on)
    {
        if ((uint)k < (uint)list.Character.Length && list.Character[k]) list.Character[k].gameObject.SetActive(on);
        if ((uint)k < (uint)list.name.Length && list.name[k]) list.name[k].gameObject.SetActive(on);
    }

    static string TextOf(Text[] texts, int k) => (uint)k < (uint)texts.Length && texts[k] ? texts[k].text : "";

    static void SetShown(Transform? t, bool on)
    {
        if (t != null) t.gameObject.SetActive(on);
    }
}
