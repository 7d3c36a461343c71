/*
 * Tests GamePlay_Handler's fuel gauge, low-fuel offers, refill by video, distance count and
 * vehicle unlocks, and the number formatting of StuntText. Build creates the handler with the
 * plain objects it works on and runs one frame, so a test begins with one frame of fuel already
 * used. A test then sets the gauge, the vehicle's position or a stored value, steps the host, and
 * reads the result from the handler, Prefs and Time.timeScale. The last two are static, which is
 * why these tests must not run beside others.
 */
using System.Globalization;
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Services;
using Shiftbot.Engine.Storage;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Stunt;
using static Shiftbot.Game.Tests.Kits.KitScene;

namespace Shiftbot.Game.Tests.Stunt;

/// <summary>
/// The ride controller's gauge, distance and unlocks on a bare rig: a vehicle object moved by the test
/// (no physics), the gauge image and the panels as plain objects, 60 frames a second.
/// </summary>
[Collection("Statics")]
public sealed class RideControllerTests
{
    sealed class Rig : IDisposable
    {
        /// <summary>
        /// The fields are filled inside Build's scene callback, so they are usable only once Build
        /// has returned.
        /// </summary>
        public HeadlessHost Host = null!;
        public GamePlay_Handler H = null!;
        public GameObject Vehicle = null!;
        public void Dispose() => Host.Dispose();
        /// <summary>
        /// The handler takes its fuel level from the gauge image itself, so writing the fill here
        /// changes what its next frame acts on.
        /// </summary>
        public float Fill { get => H.fuelFiller!.fillAmount; set => H.fuelFiller!.fillAmount = value; }
    }

    /// <summary>
    /// A null updateUi leaves the remote configuration object out altogether, which is a different
    /// case from one that says false. At the default speed of 1.5 a frame drains 0.01 * 1.5 / 60 =
    /// 0.00025 of the tank.
    /// </summary>
    static Rig Build(bool? updateUi = null, float speed = 1.5f)
    {
        var rig = new Rig();
        rig.Host = Load(() =>
        {
            if (updateUi is { } on) new GameObject("RemoteConfig").AddComponent<ExampleRemoteConfigABtests>().UpdateUI = on;
            rig.Vehicle = new GameObject("Vehicle") { tag = "Vehicle" };
            var go = new GameObject("Ride");
            var h = go.AddComponent<GamePlay_Handler>();
            h.bikes = new[] { rig.Vehicle };
            h.speed = speed;
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var gauge = new GameObject("Gauge");
            gauge.transform.SetParent(canvas.transform, false);
            h.fuelFiller = gauge.AddComponent<Image>();
            var label = new GameObject("Distance");
            label.transform.SetParent(canvas.transform, false);
            h.distanceText = label.AddComponent<Text>();
            // Panels start inactive, so an active one later means that the handler opened it.
            GameObject Panel(string n) { var p = new GameObject(n); p.SetActive(false); return p; }
            h.FuelOffer = Panel("FuelOffer");
            h.FuelOffer2 = Panel("FuelOffer2");
            h.outOfFuelDialouge = Panel("OutOfFuel");
            h.vehicleDrowned = Panel("Drowned");
            h.LoadingScreen = Panel("Loading");
            rig.H = h;
        });
        rig.Host.Step(1);
        return rig;
    }

    [Fact]
    public void The_gauge_drains_by_the_factor_times_the_frame_time_and_a_tank_lasts_100_over_the_factor_seconds()
    {
        using var rig = Build(speed: 2f);
        Assert.Equal(1f - 0.01f * 2f * Frame, rig.Fill, 5);
        rig.H.fillercheck = rig.H.fillercheck2 = false; // no offers in the way
        rig.Host.RunFor(10f);
        // The extra Frame is the one Build already ran: 1 - 0.02 * (10 + 1/60) is about 0.7997.
        Assert.Equal(1f - 0.01f * 2f * (10f + Frame), rig.Fill, 3);
        // This brings the run to 100 / 2 = 50 s plus Build's frame, just past empty, and the fill
        // must stop at exactly 0.
        rig.Host.RunFor(100f / 2f - 10f);
        Assert.Equal(0f, rig.Fill);
    }

    /// <summary>
    /// Each fill lies less than one frame's drain above its threshold: 0.7501 falls to 0.74985 and
    /// 0.2301 to 0.22985, so a single step crosses it.
    /// </summary>
    public static IEnumerable<object?[]> OfferCases() => new[]
    {
        // UpdateUI, fill before the frame, offer shown, slow offer shown, time scale after
        new object?[] { null, 0.7501f, true, false, 0f },     // no holder reads as false: below 0.75 stops the game
        new object?[] { false, 0.7501f, true, false, 0f },
        new object?[] { false, 0.2301f, true, true, 0f },     // both thresholds in one frame: the stop wins
        new object?[] { true, 0.7501f, false, false, 1f },    // the new layout ignores 0.75
        new object?[] { true, 0.2301f, true, false, 0f },     // and stops the game below 0.23
    };

    [Theory, MemberData(nameof(OfferCases))]
    public void Low_fuel_offers_follow_the_remote_layout(bool? updateUi, float fill, bool offer, bool slowOffer, float timeScale)
    {
        using var rig = Build(updateUi);
        rig.Fill = fill;
        rig.Host.Step(1);
        Assert.Equal(offer, rig.H.FuelOffer!.activeSelf);
        Assert.Equal(slowOffer, rig.H.FuelOffer2!.activeSelf);
        Assert.Equal(timeScale, Time.timeScale);
    }

    [Fact]
    public void Each_offer_fires_once_per_run_and_the_slow_one_halves_the_clock()
    {
        using var rig = Build(false);
        rig.Fill = 0.7501f;
        rig.Host.Step(1);
        rig.H.closeFuelOffer();
        Assert.False(rig.H.FuelOffer!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // The first offer is already used up, so crossing 0.23 now opens only the slow one, and
        // the clock runs at half speed instead of stopping.
        rig.Fill = 0.2301f;
        rig.Host.Step(1);
        Assert.True(rig.H.FuelOffer2!.activeSelf);
        Assert.False(rig.H.FuelOffer.activeSelf);
        Assert.Equal(0.5f, Time.timeScale);
        rig.H.closeFuelOffer();
        // The fill is below 0.75 here and below 0.23 after the next change, yet neither offer may
        // open a second time.
        rig.Fill = 0.7f;
        rig.Host.Step(1);
        rig.Fill = 0.2f;
        rig.Host.Step(1);
        Assert.False(rig.H.FuelOffer.activeSelf || rig.H.FuelOffer2.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_empty_tank_stops_the_game_a_frame_later_and_only_a_watched_video_refills_it(bool watched, bool refilled)
    {
        using var rig = Build();
        // At so low a fill the offers would open and stop the clock first, hiding the empty-tank
        // case.
        rig.H.fillercheck = rig.H.fillercheck2 = false;
        // This is less than one frame's drain of 0.00025, so the next step empties the tank; the
        // dialogue follows one frame later.
        rig.Fill = 0.00001f;
        rig.Host.Step(1);
        Assert.Equal(0f, rig.Fill);
        Assert.False(rig.H.outOfFuelDialouge!.activeSelf);
        rig.Host.Step(1);
        Assert.True(rig.H.outOfFuelDialouge.activeSelf);
        Assert.Equal(0f, Time.timeScale);

        var ads = (FakeAdMediation)GameServices.Current.Ads;
        ads.RewardedResult = watched;
        rig.H.showRewardedVideo();
        rig.Host.Step(2);
        Assert.Contains(new AdRequest(AdRequestKind.Rewarded, "default"), ads.Requests);
        Assert.Equal(!refilled, rig.H.outOfFuelDialouge.activeSelf);
        // Compared to two decimals because a refilled tank may already be draining again, by at
        // most 0.0005 in two frames.
        Assert.Equal(refilled ? 1f : 0f, rig.Fill, 2);
        Assert.Equal(refilled ? 1f : 0f, Time.timeScale);
        Assert.Equal(refilled, rig.H.once);
    }

    [Fact]
    public void Distance_grows_in_steps_of_displacement_times_frame_time_times_a_twentieth()
    {
        using var rig = Build();
        // The stored total runs on across rides, so the step is checked as an increase over its
        // earlier value.
        float before = Prefs.GetFloat(GameConstants.distancePref);
        // 1.5 m in one frame: 1.5 * (1/60) * 0.05 = 0.00125, above the 0.001 threshold
        rig.Vehicle.transform.position = new Vector3(0f, 0f, -1.5f);
        rig.Host.Step(1);
        float step = 1.5f * Frame * 0.05f;
        Assert.Equal(step, rig.H.distance, 6);
        Assert.Equal(step, rig.H.dis, 6);
        Assert.Equal(before + step, Prefs.GetFloat(GameConstants.distancePref), 6);
        // lastPosition moves up to the vehicle when a step is counted; the creep below relies on
        // it staying put otherwise.
        Assert.Equal(new Vector3(0f, 0f, -1.5f), rig.H.lastPosition);
        // The step of 0.00125 is far below two decimals, so the label still reads "0.00".
        Assert.Equal(step.ToString("F2", CultureInfo.InvariantCulture), rig.H.distanceText!.text);

        // standing still adds nothing; a slow creep adds nothing until the gap since the last step is large enough
        rig.Host.Step(10);
        Assert.Equal(step, rig.H.distance, 6);
        // The gap is measured from the last counted position. After four moves it is 1 m, giving 1
        // / 60 * 0.05 = 0.00083, under the threshold; the fifth makes 1.25 m and 0.00104, which
        // counts.
        for (int i = 1; i <= 5; i++)
        {
            rig.Vehicle.transform.position = new Vector3(0f, 0f, -1.5f - 0.25f * i);
            rig.Host.Step(1);
            if (i < 5) Assert.Equal(step, rig.H.distance, 6);
        }
        // 1.25 m gathered: one step of 1.25 * dt * 0.05
        Assert.Equal(step + 1.25f * Frame * 0.05f, rig.H.distance, 6);
    }

    /// <summary>
    /// Each limit is tested at its exact value and just above it: 100 unlocks nothing, 100.01
    /// unlocks the first vehicle. The last row shows that one frame can set all three flags.
    /// </summary>
    public static IEnumerable<object[]> UnlockCases() => new[]
    {
        new object[] { 100f, new[] { 0, 0, 0 } },
        new object[] { 100.01f, new[] { 1, 0, 0 } },
        new object[] { 250f, new[] { 1, 0, 0 } },
        new object[] { 250.01f, new[] { 1, 1, 0 } },
        new object[] { 500f, new[] { 1, 1, 0 } },
        new object[] { 500.01f, new[] { 1, 1, 1 } },
    };

    [Theory, MemberData(nameof(UnlockCases))]
    public void Vehicles_unlock_above_100_250_and_500_of_total_distance(float total, int[] flags)
    {
        using var rig = Build();
        // Only the stored total is changed and the vehicle stays still, so the unlocks follow
        // Prefs and not the distance of this ride.
        Prefs.SetFloat(GameConstants.distancePref, total);
        rig.Host.Step(1);
        Assert.Equal(flags, new[] { Prefs.GetInt("unLockCar2"), Prefs.GetInt("unLockCar3"), Prefs.GetInt("unLockCar4") });
    }

    [Fact]
    public void Distance_texts_match_two_decimal_formatting()
    {
        // Values such as 0.125 and 2.875 are exact halves in binary, where the rounding rule
        // decides; 1.005 and 9.995 lie just off a half. Those near 10, 100 and 10000 may gain a
        // digit when rounded, and one value is negative.
        var values = new List<float> { 9.995f, 10f, 123.455f, 9999.99f, 10000f, 0f, 0.004f, 0.005f, 0.125f, 0.375f, 0.625f, 2.875f, 1.005f, 9.995f, 12.345f, 99.994f, 99.995f, 99.999f, 100f, 1234.5678f, -0.5f };
        // Sweeps from 0 to about 99.86 in uneven steps, so that many different third decimals are
        // rounded.
        for (int i = 0; i < 4000; i++) values.Add(i * 0.02497f);
        foreach (var v in values)
            Assert.Equal(v.ToString("F2", CultureInfo.InvariantCulture), StuntText.TwoDecimals(v));
    }
}
