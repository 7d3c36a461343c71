/*
 * Checks that AppStart.ResetAllStatics puts the static holders back to their starting values, and
 * that the profile key constants equal their own names. One test compares named fields with
 * literal values, and a second walks the writable fields by reflection, so a field added later is
 * covered without editing the list. The fields are shared by the whole process, so the class sits
 * in the Statics collection, whose tests xUnit does not run in parallel with one another.
 */
using System.Reflection;
using Shiftbot.Engine.Core;
using Shiftbot.Game.Profile;

namespace Shiftbot.Game.Tests.Profile;

[Collection("Statics")]
public sealed class GameConstantsTests : ProfileTestBase
{
    [Fact]
    public void App_start_restores_every_initial_value_after_a_run_changed_them()
    {
        // Each value set here differs from the one asserted after the reset, so a field that the
        // reset skipped shows up.
        GameConstants.currentLevel = 9;
        GameConstants.PlayLevel = true;
        GameConstants.TakeToSs = true;
        GameConstants.takeToMm = true;
        GameConstants.isWatchVideoLevel = true;
        GameConstants.levelComplete = true;
        GameConstants.levelFailed = true;
        GameConstants.reasonOfFailure = 1;
        GameConstants.isShowingWarning = true;
        GameConstants.currentRobot = 3;
        GameConstants.vehicle_no = 2;
        GameConstants.gameStartTime = DateTime.UtcNow.ToBinary();
        GameConstants.difference = TimeSpan.FromMinutes(42);
        GameConstants.adjustTimer = true;

        AppStart.ResetAllStatics();

        Assert.Equal(0, GameConstants.currentLevel);
        Assert.False(GameConstants.PlayLevel);
        Assert.False(GameConstants.TakeToSs);
        Assert.False(GameConstants.takeToMm);
        Assert.False(GameConstants.isWatchVideoLevel);
        Assert.False(GameConstants.levelComplete);
        Assert.False(GameConstants.levelFailed);
        Assert.Equal(0, GameConstants.reasonOfFailure);
        Assert.False(GameConstants.isShowingWarning);
        Assert.Equal(0, GameConstants.currentRobot);
        Assert.Equal(0, GameConstants.vehicle_no);
        Assert.Equal(0L, GameConstants.gameStartTime);
        Assert.Equal(TimeSpan.Zero, GameConstants.difference);
        Assert.False(GameConstants.adjustTimer);
        // These two were not changed above; the reset has to leave them at their usual values.
        Assert.Equal(16, GameConstants.TotalLevels);
        Assert.Equal("distanceTravelled", GameConstants.distancePref);
    }

    [Fact]
    public void Every_writable_field_is_covered_by_the_reset()
    {
        // A field added later without a reset line would survive into the next app run.
        var fields = typeof(GameConstants).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => !f.IsInitOnly && !f.IsLiteral).ToArray();
        // The base constructor has just reset the holders, so this snapshot holds the values a
        // reset produces, not literals.
        var initial = fields.ToDictionary(f => f.Name, f => f.GetValue(null));
        foreach (var f in fields) f.SetValue(null, Changed(f.FieldType));

        AppStart.ResetAllStatics();

        foreach (var f in fields) Assert.True(Equals(initial[f.Name], f.GetValue(null)), f.Name + " was not reset");
    }

    /// <summary>
    /// Gives a value unlike the starting one for the field's type. A field of a type not listed
    /// throws, so the test fails until a case is added here.
    /// </summary>
    static object Changed(Type t) =>
        t == typeof(bool) ? true :
        t == typeof(int) ? 7 :
        t == typeof(long) ? 7L :
        t == typeof(TimeSpan) ? TimeSpan.FromSeconds(7) :
        throw new InvalidOperationException("no changed value for " + t);

    [Fact]
    public void App_start_empties_the_shared_result_lists()
    {
        // Fill the lists first, or finding them empty afterwards would prove nothing.
        GameConstantsZephyra.getUpdatesAssault(0, 0);
        GameConstantsPicker.getBirdsStats(1);
        GameConstantsPicker.getCharactersStats(1);

        AppStart.ResetAllStatics();

        Assert.Empty(GameConstantsZephyra.perks);
        Assert.Empty(GameConstantsPicker.perks);
        Assert.Empty(GameConstantsPicker.Perks2);
    }

    [Fact]
    public void Profile_key_constants_are_their_own_names()
    {
        var keys = typeof(MyProfileKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .ToDictionary(f => f.Name, f => (string?)f.GetValue(null));

        // Ordinal order puts capitals before small letters, so TutorialDone comes ahead of coins;
        // a new key goes in at that position.
        Assert.Equal(
            ["LevelsUnlocked", "RobotSelectionFirstTime", "TutorialDone", "coins", "fxValue", "musicValue", "playingForTheFirstTime", "robot1", "robot2", "robot3"],
            keys.Keys.Order(StringComparer.Ordinal));
        foreach (var (name, value) in keys) Assert.Equal(name, value);
    }
}
