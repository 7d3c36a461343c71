namespace Shiftbot.Game.Stunt;

/// <summary>
/// The stunt mode's vehicle selection: one vehicle at a time, stepped left and right; a locked one tells
/// how it unlocks (distance ridden) and sells for coins or for points earned with rewarded videos. The
/// garage variant returns to the main menu after a choice, the play variant goes on towards the ride.
/// </summary>
public class GameCarSelection : Behaviour
{
    public const string VideoPlacement = StuntAds.RewardedPlacement;
    public const int VideoPoints = 500;
    public const int ShownEventPoints = 200;

    // Coin prices as the labels show them, from the roster (vehicle 0 is free and shows none).
    static readonly string[] CoinPriceTexts = PriceTexts();
    static readonly WaitForSeconds StepPause = new(0.1f);

    public GameObject? left, right;
    /// <summary>Entry n is vehicle n's display model.</summary>
    public GameObject[] cars = Array.Empty<GameObject>();
    public GameObject? main_menu_screen;
    /// <summary>What follows the choice on the way to play when rider selection is switched off.</summary>
    public GameObject? NextScene;
    public GameObject? characterSelectionScreen;
    public GameObject? vehicleSelection, vehicleSelection2;
    public GameObject? garage;
    public Text? XPText;
    public GameObject[] Lockeddialoge = Array.Empty<GameObject>();
    public GameObject[] selectButton = Array.Empty<GameObject>();
    public int carNo;
    /// <summary>Points price of each vehicle.</summary>
    public int[] xps = Array.Empty<int>();
    public GameObject? notEnoughCash;
    public Text[] unlockCarText = Array.Empty<Text>();
    public Text[] unlockCarCoinText = Array.Empty<Text>();
    public Text[] totalDistance = Array.Empty<Text>();
    public Transform[] PriceHolder = Array.Empty<Transform>();
    public Transform[] ButButto = Array.Empty<Transform>();
    /// <summary>The shown vehicle's name and ride figures, entry n for vehicle n.</summary>
    public Text? carName, carInfo;
    /// <summary>The shown vehicle's points price.</summary>
    public Text? xpPriceText;
    public string[] carNames = Array.Empty<string>();
    public string[] carInfos = Array.Empty<string>();

    Action<bool>? _onVideo;
    bool _videoOpen;
    Coroutine? _notEnough;

    /// <summary>Vehicle <paramref name="vehicle"/>'s unlock flag is 1 (a number outside the roster is never unlocked).</summary>
    public static bool IsUnlocked(int vehicle) =>
        (uint)vehicle < (uint)StuntRoster.Vehicles.Count && Prefs.GetInt(StuntRoster.Vehicles[vehicle].UnlockKey) == 1;

    static void Unlock(int vehicle)
    {
        if ((uint)vehicle < (uint)StuntRoster.Vehicles.Count) Prefs.SetInt(StuntRoster.Vehicles[vehicle].UnlockKey, 1);
    }

    static string[] PriceTexts()
    {
        var texts = new string[StuntRoster.Vehicles.Count];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = i == 0 ? "" : StuntRoster.Vehicles[i].CoinPrice.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    protected override void Awake()
    {
        string distance = Prefs.GetFloat(GameConstants.distancePref).ToString("F2", CultureInfo.InvariantCulture);
        foreach (var t in totalDistance)
            if (t) t.text = distance;
        carNo = 0;
        Unlock(0);
        CheckCar(0);
        ShowPoints(" ", true);
    }

    protected override void OnEnable()
    {
        // A step's model swap may have been cut short when the screen was left within its pause.
        ShowCar(carNo);
        if (_notEnough == null) notEnoughCash.Show(false);
    }

    protected override void OnDisable() => _notEnough = null;

    // ---- stepping

    public void OnNextButton()
    {
        Click();
        if (carNo <= 2) carNo++;
        CheckCar(carNo);
        StartCoroutine(wait());
    }

    public void OnBackButton()
    {
        Click();
        if (carNo > 0) carNo--;
        CheckCar(carNo);
        StartCoroutine(wait());
    }

    IEnumerator wait()
    {
        yield return StepPause;
        ShowCar(carNo);
    }

    void ShowCar(int n)
    {
        for (int i = 0; i < cars.Length; i++)
            if (cars[i]) cars[i].SetActive(false);
        if ((uint)n < (uint)cars.Length && cars[n]) cars[n].SetActive(true);
    }

    /// <summary>Shows vehicle <paramref name="n"/>'s lock state: select when unlocked, else its price, buy buttons and condition.</summary>
    public void CheckCar(int n)
    {
        if (carName != null && (uint)n < (uint)carNames.Length) carName.text = carNames[n];
        if (carInfo != null && (uint)n < (uint)carInfos.Length) carInfo.text = carInfos[n];
        if (xpPriceText != null && (uint)n < (uint)xps.Length) xpPriceText.text = xps[n].ToString("N0", CultureInfo.CurrentCulture);
        bool unlocked = IsUnlocked(n);
        SetAll(Lockeddialoge, !unlocked);
        SetAll(selectButton, unlocked);
        SetAll(PriceHolder, !unlocked);
        SetAll(ButButto, !unlocked);
        foreach (var t in unlockCarText)
            if (t) t.gameObject.SetActive(!unlocked);
        if (!unlocked)
        {
            if (n == 0) SetTexts(unlockCarText, " ");
            else if (n >= 1 && n <= 3)
            {
                SetTexts(unlockCarText, StuntRoster.Vehicles[n].UnlockLabel);
                SetTexts(unlockCarCoinText, CoinPriceTexts[n]);
            }
        }
        if (right != null) right.SetActive(n != 3);
        if (n == 0)
        {
            if (left != null) left.SetActive(false);
            SetAll(selectButton, true);
        }
        else if (left != null) left.SetActive(true);
    }

    // ---- choosing

    public void SelectButton()
    {
        Click();
        GameConstants.vehicle_no = carNo;
        vehicleSelection.Show(false);
        main_menu_screen.Show(true);
        garage.Show(false);
    }

    public void SelectButtonAfterMenu()
    {
        Click();
        GameConstants.vehicle_no = carNo;
        vehicleSelection2.Show(false);
        garage.Show(false);
        if (StuntAds.UpdateUI) characterSelectionScreen.Show(true);
        else NextScene.Show(true);
    }

    public void BackButton()
    {
        Click();
        main_menu_screen.Show(true);
        vehicleSelection.Show(false);
        garage.Show(false);
    }

    public void BackButton2()
    {
        Click();
        main_menu_screen.Show(true);
        vehicleSelection2.Show(false);
        garage.Show(false);
    }

    // ---- buying

    /// <summary>Unlocks the shown vehicle for its coin price; too few coins change nothing.</summary>
    public void BuyyButtonFun()
    {
        Click();
        if (carNo == 0) SetTexts(unlockCarText, " ");
        else if (carNo >= 1 && carNo <= 3 && !IsUnlocked(carNo))
        {
            int coins = Prefs.GetInt(StuntProfileKeys.ZephyraCoins);
            int price = StuntRoster.Vehicles[carNo].CoinPrice;
            if (coins >= price)
            {
                Prefs.SetInt(StuntProfileKeys.ZephyraCoins, coins - price);
                Unlock(carNo);
                CheckCar(carNo);
                SoundManager.instance?.PlaycoinSound();
            }
        }
        if (CoinsUpdateManagerScript._instance != null) CoinsUpdateManagerScript._instance.UpdateAllStarsText();
    }

    /// <summary>Unlocks the shown vehicle for its points price; too few points show the not-enough-points panel for 3 s.</summary>
    public void BuyButtonClicked()
    {
        Click();
        if (IsUnlocked(carNo)) return;
        int xp = Prefs.GetInt(StuntProfileKeys.XP);
        int price = (uint)carNo < (uint)xps.Length ? xps[carNo] : 0;
        if (xp < price)
        {
            if (_notEnough != null) StopCoroutine(_notEnough);
            _notEnough = StartCoroutine(NotEnoughCash());
            return;
        }
        Unlock(carNo);
        Prefs.SetInt(StuntProfileKeys.XP, xp - price);
        // Price and buy buttons go with the lock, so the same vehicle cannot be paid for twice.
        CheckCar(carNo);
        ShowPoints(" ", true);
        SoundManager.instance?.PlaycoinSound();
    }

    IEnumerator NotEnoughCash()
    {
        notEnoughCash.Show(true);
        yield return new WaitForSeconds(3f);
        notEnoughCash.Show(false);
        _notEnough = null;
    }

    /// <summary>A rewarded video for <see cref="VideoPoints"/> points.</summary>
    public void showRewardedAd()
    {
        Click();
        Log.Info("rewrded cae selection");
        if (_videoOpen) return;
        _videoOpen = true;
        _onVideo ??= OnVideoClosed;
        GameServices.Current.Ads.ShowRewarded(VideoPlacement, _onVideo);
    }

    void OnVideoClosed(bool watched)
    {
        _videoOpen = false;
        if (!watched || !IsAlive) return;
        int balance = Prefs.AddInt(StuntProfileKeys.XP, VideoPoints);
        if (XPText != null) XPText.text = "   " + balance.ToString(CultureInfo.InvariantCulture);
        SoundManager.instance?.PlaycoinSound();
    }

    public void onRewardedVideoAdShownEvent()
    {
        Prefs.AddInt(StuntProfileKeys.XP, ShownEventPoints);
        ShowPoints("   ", true);
    }

    public void car_Rewawd()
    {
        for (int i = 0; i < 3; i++) Unlock(i);
        SetAll(Lockeddialoge, false);
        SetAll(selectButton, true);
        Unlock(carNo);
    }

    void ShowPoints(string lead, bool grouped)
    {
        if (XPText == null) return;
        int xp = Prefs.GetInt(StuntProfileKeys.XP);
        XPText.text = lead + (grouped ? xp.ToString("N0", CultureInfo.CurrentCulture) : xp.ToString(CultureInfo.InvariantCulture));
    }

    static void Click() => SoundManager.instance?.PlayButtonClickSound();

    static void SetAll(GameObject[] items, bool on)
    {
        foreach (var go in items)
            if (go) go.SetActive(on);
    }

    static void SetAll(Transform[] items, bool on)
    {
        foreach (var t in items)
            if (t) t.gameObject.SetActive(on);
    }

    static void SetTexts(Text[] texts, string value)
    {
        foreach (var t in texts)
            if (t) t.text = value;
    }
}
