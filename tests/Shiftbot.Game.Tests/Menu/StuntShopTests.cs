/*
 * Each test builds a StuntMenuFixture, presses buttons by object name, advances the simulated
 * host, and then compares stored values with what the screens show. The Garage and Riders helpers
 * seed the save before the menu is built and walk to the screen under test, so a test starts from
 * a known balance. Ad outcomes are set on the fixture's Ads before the press, and the host is
 * stepped before the reward is read. Coins, points, preferences and the handler's ShowRv flag are
 * static, so the class joins the "Statics" collection, whose tests do not run in parallel with one
 * another.
 */
using System.Globalization;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Services;
using Shiftbot.Engine.Storage;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Menu;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Selection;

namespace Shiftbot.Game.Tests.Menu;

/// <summary>What the stunt menus sell and unlock: vehicles for coins or points, riders for coins or a
/// video, coins for a video, the level buttons by the stored progress, and the main menu's figures.</summary>
[Collection("Statics")]
public sealed class StuntShopTests
{
    /// <summary>
    /// Writes the two balances first and then runs the caller's seed, so a seed may add to the save
    /// or override it. The fixture is returned undisposed; the caller owns it and holds it in a
    /// using declaration.
    /// </summary>
    static StuntMenuFixture Garage(int coins, int points, Action? seed = null)
    {
        var f = new StuntMenuFixture(seed: () =>
        {
            StuntMenuFixture.Coins = coins;
            StuntMenuFixture.Points = points;
            seed?.Invoke();
        });
        f.Press("StuntGarageButton");
        return f;
    }

    /// <summary>
    /// Presses the right arrow once per vehicle, which reaches the target only when the garage
    /// opened on vehicle 0. The closing assertion stops the test here if a press was ignored or the
    /// start differed.
    /// </summary>
    static void StepTo(StuntMenuFixture f, int vehicle)
    {
        for (int i = 0; i < vehicle; i++) f.Press("GarageRightArrow");
        Assert.Equal(vehicle, f.Refs.Garage.carNo);
    }

    // vehicle, coins, points, pay with, unlocked after, coins after, points after, not-enough-points notice
    [Theory]
    [InlineData(1, 500, 0, "coins", true, 0, 0, false)]
    [InlineData(1, 499, 0, "coins", false, 499, 0, false)]
    [InlineData(3, 1500, 0, "coins", true, 0, 0, false)]
    [InlineData(3, 1499, 99999, "coins", false, 1499, 99999, false)]
    [InlineData(1, 0, 1500, "points", true, 0, 0, false)]
    [InlineData(1, 99999, 1499, "points", false, 99999, 1499, true)]
    [InlineData(2, 0, 3001, "points", true, 0, 1, false)]
    public void A_vehicle_sells_for_exactly_its_price_in_coins_or_points(int vehicle, int coins, int points, string payWith,
        bool unlocked, int coinsAfter, int pointsAfter, bool notice)
    {
        // The rows pin each price from both sides: 500 coins buy vehicle 1 and 499 do not, and
        // 3001 points buy vehicle 2 with 1 left over, so it costs 3000. Two rows hold 99999 of the
        // other currency, to show that it cannot cover a shortfall.
        using var f = Garage(coins, points);
        StepTo(f, vehicle);
        Assert.True(f.Shown("GarageBuyCoinsButton"));
        Assert.Equal(StuntRoster.Vehicles[vehicle].UnlockLabel, f.Host.FindAny("GarageUnlockCondition")!.GetComponent<Text>()!.text);

        f.Press(payWith == "coins" ? "GarageBuyCoinsButton" : "GarageBuyPointsButton");

        // Ownership is read from the stored preference, not from the screen, so a sale that
        // changes the buttons without saving fails here.
        Assert.Equal(unlocked, Prefs.GetInt(StuntRoster.Vehicles[vehicle].UnlockKey) == 1);
        Assert.Equal(coinsAfter, StuntMenuFixture.Coins);
        Assert.Equal(pointsAfter, StuntMenuFixture.Points);
        Assert.Equal(unlocked, f.Shown("GarageSelectButton"));
        // Keys and pad go on from the select button that took the buy buttons' place.
        if (unlocked) Assert.Equal("GarageSelectButton", UIEventSystem.selected?.name);
        // After a refusal at least one buy button must remain; after a sale both must be gone,
        // since either one left visible makes the condition true.
        Assert.Equal(!unlocked, f.Shown("GarageBuyCoinsButton") || f.Shown("GarageBuyPointsButton"));
        Assert.Equal(!unlocked, f.Shown("GaragePriceHolder"));
        // The notice belongs to a failed points purchase. The rows that fall short in coins expect
        // it to stay hidden.
        Assert.Equal(notice, f.Shown("GarageNotEnoughPoints"));
        // Every coin display shows the balance after the attempt.
        foreach (var label in f.Refs.Coins.StarsObjects)
            Assert.Equal(coinsAfter.ToString(CultureInfo.InvariantCulture), label.text);
        if (notice)
        {
            // No button is pressed here: the notice has to take itself down within 3.1 simulated
            // seconds.
            f.Host.RunFor(3.1f);
            Assert.False(f.Shown("GarageNotEnoughPoints"));
        }
    }

    [Fact]
    public void An_unlocked_vehicle_is_never_paid_for_again()
    {
        // After the first sale 1500 coins and 5000 points remain, enough to pay vehicle 1's price
        // of 500 coins or 1500 points again. An unchanged balance therefore proves that ownership
        // stopped the charge, not a lack of funds.
        using var f = Garage(2000, 5000);
        StepTo(f, 1);
        f.Press("GarageBuyCoinsButton");
        Assert.Equal(1500, StuntMenuFixture.Coins);
        Assert.False(f.Shown("GarageBuyPointsButton"));
        // The handlers are called directly because the purchase hides the buttons, and the guard
        // has to hold without relying on that.
        f.Refs.Garage.BuyButtonClicked();
        f.Refs.Garage.BuyyButtonFun();
        Assert.Equal(1500, StuntMenuFixture.Coins);
        Assert.Equal(5000, StuntMenuFixture.Points);
    }

    [Fact]
    public void Distance_unlocks_show_without_a_purchase_and_stepping_stops_at_both_ends()
    {
        using var f = Garage(0, 0, () =>
        {
            Prefs.SetFloat(GameConstants.distancePref, 100.5f);
            // The number in this key is one higher than the roster index: "unLockCar2" unlocks
            // vehicle 1, the one reached by a single step right.
            Prefs.SetInt("unLockCar2", 1);
        });
        Assert.Equal("100.50", f.Host.FindAny("GarageDistanceText")!.GetComponent<Text>()!.text);
        Assert.False(f.Shown("GarageLeftArrow"));
        f.Press("GarageRightArrow");
        Assert.True(f.Shown("GarageSelectButton"));
        Assert.False(f.Shown("GarageUnlockCondition"));
        Assert.Equal(1, f.Refs.Garage.carNo);
        // Two presses lead from vehicle 1 to vehicle 3, the last one, where the arrow disappears.
        // The direct call that follows tries to step past the end and must leave the index at 3.
        for (int i = 0; i < 2; i++) f.Press("GarageRightArrow");
        Assert.False(f.Shown("GarageRightArrow"));
        f.Refs.Garage.OnNextButton();
        Assert.Equal(3, f.Refs.Garage.carNo);
        f.Host.RunFor(0.2f);
        Assert.True(f.Refs.Garage.cars[3].activeInHierarchy);
        // Three of the five calls bring the index from 3 to 0; the other two must do nothing, or
        // the index would turn negative.
        for (int i = 0; i < 5; i++) f.Refs.Garage.OnBackButton();
        Assert.Equal(0, f.Refs.Garage.carNo);
    }

    [Fact]
    public void Points_come_from_videos_that_were_watched_to_the_end()
    {
        using var f = Garage(0, 1200);
        var points = f.Host.FindAny("GaragePointsText")!.GetComponent<Text>()!;
        // The expected text is formatted with the current culture, as the label is, so the group
        // separator matches on any machine. The leading space is part of the comparison.
        Assert.Equal(" " + 1200.ToString("N0", CultureInfo.CurrentCulture), points.text);

        f.Ads.RewardedResult = false;
        f.Press("GaragePointsVideoButton");
        f.Host.Step(2);
        Assert.Equal(1200, StuntMenuFixture.Points);

        f.Ads.RewardedResult = true;
        f.Press("GaragePointsVideoButton");
        f.Host.Step(2);
        // A watched video adds 500 points, 1200 to 1700, whereas the skipped one above added
        // nothing. The label now has three leading spaces and no group separator, unlike its
        // opening text.
        Assert.Equal(1700, StuntMenuFixture.Points);
        Assert.Equal("   1700", points.text);

        // Raising this callback directly adds 200, not the 500 of the button's video: 1700 becomes
        // 1900. The label is grouped by culture again but keeps the three spaces.
        f.Refs.Garage.onRewardedVideoAdShownEvent();
        Assert.Equal(1900, StuntMenuFixture.Points);
        Assert.Equal("   " + 1900.ToString("N0", CultureInfo.CurrentCulture), points.text);
    }

    /// <summary>
    /// Reaches the riders by way of the vehicles screen, with the remote UpdateUI switch on, and
    /// asserts the arrival so that later presses cannot act on another screen. As in Garage, the
    /// caller's seed runs after the coins are set.
    /// </summary>
    static StuntMenuFixture Riders(int coins, Action? seed = null)
    {
        var f = new StuntMenuFixture(seed: () =>
        {
            StuntMenuFixture.Coins = coins;
            seed?.Invoke();
        }, remote: r => r.UpdateUI = true);
        f.Press("StuntLevelsButton");
        f.Press("VehiclesSelectButton");
        Assert.Equal("riders", f.Screen());
        return f;
    }

    // rider, coins, pay with (coins, video watched, video skipped), owned after, coins after, dialogue copies
    [Theory]
    [InlineData(1, 500, "coins", true, 0, 0)]
    [InlineData(1, 499, "coins", false, 499, 1)]
    [InlineData(5, 2500, "coins", true, 0, 0)]
    [InlineData(2, 0, "video", true, 0, 0)]
    [InlineData(2, 0, "skipped", false, 0, 0)]
    public void A_rider_sells_for_its_roster_price_or_for_a_watched_video(int rider, int coins, string payWith, bool owned, int coinsAfter, int copies)
    {
        using var f = Riders(coins);
        for (int i = 0; i < rider; i++) f.Press("RiderRightArrow");
        Assert.Equal(rider, f.Refs.Riders.StateOfBirdCounter);
        Assert.True(f.Shown("RiderBuyButton") && f.Shown("RiderLock"));
        // getBirdsStats counts riders from 1 while the screen's counter starts at 0, hence the +
        // 1. Element 0 of its result is the price text and element 1 is "1" once the rider is
        // owned.
        Assert.Equal(GameConstantsPicker.getBirdsStats(rider + 1)[0], f.Host.FindAny("RiderPriceText")!.GetComponent<Text>()!.text);

        if (payWith == "coins") f.Press("RiderBuyButton");
        else
        {
            f.Ads.RewardedResult = payWith == "video";
            f.Press("RiderVideoButton");
            f.Host.Step(2);
        }

        Assert.Equal(owned, GameConstantsPicker.getBirdsStats(rider + 1)[1] == "1");
        // The video flag is separate from ownership: a rider bought with coins is owned but leaves
        // it at 0. For rider 2 the key ends in 3.
        Assert.Equal(payWith == "video" ? 1 : 0, Prefs.GetInt("DogPurchasedByVideo" + (rider + 1).ToString(CultureInfo.InvariantCulture)));
        Assert.Equal(coinsAfter, StuntMenuFixture.Coins);
        Assert.Equal(owned, f.Shown("RiderSelectButton"));
        Assert.Equal(!owned, f.Shown("RiderBuyButton"));
        // A dialogue copy appears for a coin purchase that falls short. A skipped video leaves the
        // rider locked without one.
        Assert.Equal(copies, CopiesOfNotEnoughCoins(f));
        if (owned)
        {
            Assert.Equal("RiderSelectButton", UIEventSystem.selected?.name);
            Assert.Equal(coinsAfter.ToString(CultureInfo.InvariantCulture), f.Refs.Menu.CoinsTxt1!.text);
            // The chosen rider rides, whichever way it was bought.
            f.Press("RiderSelectButton");
            Assert.Equal(rider, Prefs.GetInt(StuntProfileKeys.Bike_player_come));
            Assert.Equal(rider, GameConstantsPicker.getBirdSelect());
            Assert.Equal("mode", f.Screen());
        }
    }

    /// <summary>
    /// Matches by name prefix so that copies with a suffix on their name are counted, and skips
    /// inactive objects so that a hidden dialogue does not add to the total.
    /// </summary>
    static int CopiesOfNotEnoughCoins(StuntMenuFixture f)
    {
        int n = 0;
        foreach (var go in f.Host.FindComponents<MenuNavigation>())
            if (go.gameObject.name.StartsWith("NotEnoughCoinsDialog", StringComparison.Ordinal) && go.gameObject.activeInHierarchy) n++;
        return n;
    }

    [Fact]
    public void Each_not_enough_coins_copy_closes_itself_and_the_template_stays()
    {
        using var f = Riders(0);
        f.Press("RiderRightArrow");
        f.Refs.Riders.BuyBird();
        f.Refs.Riders.BuyBird();
        f.Host.Step();
        Assert.Equal(2, CopiesOfNotEnoughCoins(f));
        // With two copies open, one press must close just one of them: the count goes 2, 1, 0. The
        // host is stepped before each count so the closing has taken effect.
        f.Press("NotEnoughCoinsOkButton");
        f.Host.Step();
        Assert.Equal(1, CopiesOfNotEnoughCoins(f));
        f.Press("NotEnoughCoinsOkButton");
        f.Host.Step();
        Assert.Equal(0, CopiesOfNotEnoughCoins(f));
        // Later refusals need the template to copy from, so closing the copies must not destroy
        // it.
        Assert.True(f.Refs.Riders.NotEnoughStarDialog!.IsAlive);
        Assert.Equal(0, StuntMenuFixture.Coins);
    }

    [Fact]
    public void Riders_wrap_around_and_a_bought_rider_is_owned_on_every_vehicle()
    {
        using var f = Riders(1000, () =>
        {
            Prefs.SetInt("unLockCar2", 1);
            // A choice the list cannot hold (a damaged save) falls back to the free rider.
            GameConstantsPicker.setBirdSelect(40);
        });
        Assert.Equal(0, f.Refs.Riders.StateOfBirdCounter);
        // Going left from rider 0 lands on the last rider and going right returns to 0, unlike the
        // garage, which stops at its ends.
        f.Press("RiderLeftArrow");
        Assert.Equal(StuntRoster.Riders.Count - 1, f.Refs.Riders.StateOfBirdCounter);
        f.Press("RiderRightArrow");
        Assert.Equal(0, f.Refs.Riders.StateOfBirdCounter);
        f.Press("RiderRightArrow");
        f.Press("RiderBuyButton");
        Assert.Equal(500, StuntMenuFixture.Coins);
        f.Press("RiderSelectButton");

        // Back to the vehicles, the next vehicle, its riders: rider 1 is owned and chosen there too.
        f.Press("ModeBackButton");
        f.Press("RiderBackButton");
        f.Press("VehiclesRightArrow");
        f.Press("VehiclesSelectButton");
        Assert.Equal(1, GameConstants.vehicle_no);
        Assert.Equal(1, f.Refs.Riders.StateOfBirdCounter);
        // Bikes and CharBikeObj are indexed by vehicle and Character by rider, so rider 1 has to
        // be visible on vehicle 1 and hidden on vehicle 0.
        Assert.True(f.Refs.Riders.Bikes[1].gameObject.activeInHierarchy);
        Assert.True(f.Refs.Riders.CharBikeObj[1].Character[1].gameObject.activeInHierarchy);
        Assert.False(f.Refs.Riders.CharBikeObj[0].Character[1].gameObject.activeInHierarchy);
        Assert.True(f.Shown("RiderChosenButton"));
        Assert.Equal("1", GameConstantsPicker.getBirdsStats(1)[1]);
    }

    // stored "SnowLevel", open buttons, the chosen one
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(4, 5, 4)]
    [InlineData(-3, 1, 0)]
    [InlineData(int.MinValue, 1, 0)]
    [InlineData(7, 5, 4)]
    [InlineData(int.MaxValue, 5, 4)]
    public void Level_buttons_open_up_to_the_stored_level_kept_within_the_five(int snowLevel, int open, int chosen)
    {
        // The stored level is limited to 0 to 4 to give the chosen button, and one more than that
        // are open: -3 gives 0 and 1, 7 gives 4 and 5. The two integer extremes catch arithmetic
        // done before the limit, such as adding 1 to int.MaxValue.
        using var f = new StuntMenuFixture(seed: () => GameConstantsZephyra.setSnowLevel(snowLevel));
        f.Press("StuntLevelsButton");
        f.Press("VehiclesSelectButton");
        f.Press("ModeLevelsButton");
        Assert.Equal("levels", f.Screen());
        Assert.Equal(chosen, GameConstantsZephyra.getSnowLevelSelected());
        var levels = f.Refs.Levels;
        for (int i = 0; i < levels.PistolLevels.Length; i++)
        {
            var b = levels.PistolLevels[i].GetComponent<Button>()!;
            Assert.Equal(i < open, b.interactable);
            Assert.Equal(i >= open, levels.LockMarks[i].activeSelf);
            Assert.Equal(i == chosen, levels.SelectedMarks[i].activeSelf);
            Assert.Equal(0.7f, levels.PistolLevels[i].transform.localScale.X, 3);
        }
        // A locked level cannot be started, not even from code.
        if (open < 5)
        {
            // Levels count from 0, so the number of open levels is also the index of the first
            // locked one. With all five open there is none to try, which is why the block is
            // conditional.
            Assert.False(f.Host.PressButton("StuntLevel" + open.ToString(CultureInfo.InvariantCulture)));
            levels.SelectLevelClick(open);
            // Permitted starts in the other tests reach the gameplay scene within 2.1 seconds
            // after loading begins, so 2.2 seconds is long enough to expose a load that should not
            // have started.
            f.Host.RunFor(2.2f);
            Assert.Equal("MainMenuFlying", StuntMenuFixture.ActiveScene);
        }
        // Limiting happens on reading alone: the out-of-range number must still be in the save
        // after the screen has used it.
        Assert.Equal(snowLevel, GameConstantsZephyra.getSnowLevel());
    }

    // remote switch on, coin video watched first, interstitial ready, policy allows; interstitials when the levels
    // open ("Show inter", the screen's placement) and on the level press ("Show Inter"); the log line expected
    [Theory]
    [InlineData(false, false, true, true, 1, 0, "")]
    [InlineData(false, true, true, true, 1, 0, "")]
    [InlineData(false, false, true, false, 0, 0, "")]
    [InlineData(true, false, true, true, 0, 1, "")]
    [InlineData(true, false, true, false, 0, 0, "")]
    [InlineData(true, true, true, true, 0, 0, "SelectLevelClickTrue")]
    [InlineData(true, false, false, true, 0, 0, "SelectLevelClickFalse")]
    public void Interstitials_before_a_level_follow_the_switch_the_coin_video_and_the_policy(bool useNewInter, bool coinVideoFirst,
        bool ready, bool policyAllows, int onOpen, int onPress, string logged)
    {
        // With the switch off the interstitial comes when the levels open, and with it on it moves
        // to the level press. A watched coin video cancels the one on the press but not the one on
        // opening. A refusal by policy shows no ad and logs nothing, while the other two skipped
        // cases leave a log line.
        using var f = new StuntMenuFixture(remote: r =>
        {
            r.UseNewInter = useNewInter;
            r.UseNewRV = true;
        }, interstitials: policyAllows);
        f.Ads.InterstitialReady = ready;
        if (coinVideoFirst)
        {
            f.Press("StuntCoinVideo1");
            f.Host.Step(2);
            Assert.True(MainMenu_Handler.ShowRv);
        }
        f.Press("StuntLevelsButton");
        f.Press("VehiclesSelectButton");
        f.Press("ModeLevelsButton");
        f.Host.RunFor(0.5f);
        // The two placements differ only in the case of one letter, and Count compares them
        // exactly, so changing that letter breaks these checks.
        Assert.Equal(onOpen, Count(f, "Show inter"));
        f.Press("StuntLevel0");
        f.Host.Step(2);
        Assert.Equal(onPress, Count(f, "Show Inter"));
        if (logged.Length > 0) Assert.True(Log.Contains(logged, LogLevel.Error));
        else Assert.False(Log.Contains("SelectLevelClick"));
        // The level has to load in each row, whether an ad was shown, skipped or refused.
        f.Host.RunFor(2.1f);
        Assert.Equal("GamePlayFlyingCF", StuntMenuFixture.ActiveScene);
    }

    static int Count(StuntMenuFixture f, string placement)
    {
        int n = 0;
        foreach (var r in f.Ads.Requests)
            if (r.Kind == AdRequestKind.Interstitial && r.Placement == placement) n++;
        return n;
    }

    [Fact]
    public void With_the_switch_on_a_ready_interstitial_plays_before_the_level_loads()
    {
        using var f = new StuntMenuFixture(remote: r => r.UseNewInter = true);
        // Keeps the ad open until CompleteFullScreenAd is called, which lets the test look at the
        // menu while the ad is still playing.
        f.Ads.HoldFullScreenAds = true;
        f.Press("StuntLevelsButton");
        f.Press("VehiclesSelectButton");
        f.Press("ModeLevelsButton");
        f.Press("StuntLevel0");
        Assert.Equal(new AdRequest(AdRequestKind.Interstitial, "Show Inter"), f.Ads.Requests[^1]);
        // A second press during the ad must neither request another one nor start the load; the 3
        // seconds that follow would be enough for the scene to change.
        f.Press("StuntLevel0");
        f.Host.RunFor(3f);
        Assert.Equal(1, f.Ads.CountOf(AdRequestKind.Interstitial));
        Assert.Equal("MainMenuFlying", StuntMenuFixture.ActiveScene);
        Assert.False(f.Refs.LoadingScreen.activeInHierarchy);

        f.Ads.CompleteFullScreenAd(false);
        f.Host.Step(2);
        Assert.True(f.Refs.LoadingScreen.activeInHierarchy);
        f.Host.RunFor(2.1f);
        Assert.Equal("GamePlayFlyingCF", StuntMenuFixture.ActiveScene);
    }

    [Fact]
    public void The_main_menu_shows_distance_and_coins_and_pays_200_per_watched_coin_video()
    {
        using var f = new StuntMenuFixture(seed: () =>
        {
            Prefs.SetFloat(GameConstants.distancePref, 123.456f);
            StuntMenuFixture.Coins = 40;
        }, remote: r => r.UseNewRV = true);
        Assert.Equal("123.46", f.Refs.Menu.distanceText!.text);
        Assert.Equal("40", f.Refs.Menu.CoinsTxt1!.text);
        Assert.True(f.Shown("StuntCoinVideo1"));

        f.Ads.RewardedResult = false;
        f.Press("StuntCoinVideo1");
        f.Host.Step(2);
        Assert.Equal(40, StuntMenuFixture.Coins);
        Assert.False(MainMenu_Handler.ShowRv);

        f.Ads.RewardedResult = true;
        // Two watched videos pay 200 each on top of the 40 seeded coins, giving 440. The skipped
        // one before them paid nothing and left ShowRv false.
        for (int i = 0; i < 2; i++)
        {
            f.Press("StuntCoinVideo1");
            f.Host.Step(2);
        }
        Assert.Equal(440, StuntMenuFixture.Coins);
        Assert.True(MainMenu_Handler.ShowRv);
        Assert.Equal("440", f.Refs.Menu.CoinsTxt1.text);
        Assert.Equal("440", f.Refs.Menu.CoinsTxt2!.text);
        foreach (var label in f.Refs.Coins.StarsObjects) Assert.Equal("440", label.text);
    }

    [Fact]
    public void A_video_near_the_largest_balance_stays_at_the_largest()
    {
        using var f = new StuntMenuFixture(seed: () =>
        {
            // Only 50 below the integer limit, a reward of 200 coins or 500 points would wrap to a
            // negative balance if simply added. Both sums have to stop at int.MaxValue.
            StuntMenuFixture.Coins = int.MaxValue - 50;
            StuntMenuFixture.Points = int.MaxValue - 50;
        }, remote: r => r.UseNewRV = true);
        f.Press("StuntCoinVideo1");
        f.Press("StuntGarageButton");
        f.Press("GaragePointsVideoButton");
        f.Host.Step(2);
        Assert.Equal(int.MaxValue, StuntMenuFixture.Coins);
        Assert.Equal(int.MaxValue, StuntMenuFixture.Points);
    }

    [Fact]
    public void Without_the_remote_switch_the_coin_videos_stay_hidden()
    {
        // The default fixture leaves UseNewRV off, which is why the tests that press the coin
        // video turn it on first.
        using var f = new StuntMenuFixture();
        Assert.False(f.Shown("StuntCoinVideo1"));
        Assert.False(f.Refs.Menu.CoinsBtn2!.activeSelf);
    }

    [Fact]
    public void Sound_rate_more_games_and_privacy_answer()
    {
        using var f = new StuntMenuFixture();
        f.Press("StuntSoundOffButton");
        Assert.Equal(0f, Engine.Audio.AudioListener.volume);
        // The two sound buttons replace each other, so the one on show offers the opposite of the
        // current state.
        Assert.True(f.Shown("StuntSoundOnButton") && !f.Shown("StuntSoundOffButton"));
        f.Press("StuntSoundOnButton");
        Assert.Equal(1f, Engine.Audio.AudioListener.volume);
        f.Press("StuntRateButton");
        f.Press("StuntMoreGamesButton");
        f.Press("StuntPrivacyButton");
        // Three presses must give exactly three opened links, so a button that opens nothing, or
        // opens twice, changes the count.
        Assert.Equal(3, f.Links.Opened.Count);
        Assert.All(f.Links.Opened, url => Assert.StartsWith("https://", url));
    }
}
