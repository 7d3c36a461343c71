/*
 * Checks how missions are chosen and unlocked: locked cards, the contracts page, cards opened by a
 * rewarded video, and the unlock after a mission ends. OpenCards seeds the progress, starts the
 * menu and presses Play, so most tests begin on the card page. From there they press buttons or
 * call the handler directly, and read the visible screen, the GameConstants flags and the saved
 * progress. The last test needs no cards and calls LevelEndHandler on its own.
 */
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;
using Shiftbot.Game.Tests.Menu;

namespace Shiftbot.Game.Tests.Selection;

/// <summary>
/// Kept in the shared collection because the tests write static flags and preferences that must not
/// change under another running test.
/// </summary>
[Collection("Statics")]
public sealed class LevelSelectionTests
{
    /// <summary>
    /// Stores unlocked as given, even out of range, so tests can imitate a damaged save. The
    /// assertions here stop a test early if the card page did not open.
    /// </summary>
    static MenuFixture OpenCards(int unlocked)
    {
        var f = new MenuFixture(seed: () =>
        {
            Prefs.SetInt(MyProfileKeys.LevelsUnlocked, unlocked);
            Prefs.SetInt(MyProfileKeys.RobotSelectionFirstTime, 1);
        });
        Assert.True(f.Press("MainMenuPlayButton"));
        Assert.True(f.Shown("LevelSelection"));
        return f;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(16)]
    [InlineData(-5)]        // a damaged save reads as 0: the first card stays open
    [InlineData(99)]
    [InlineData(int.MinValue)]
    public void Cards_above_the_unlocked_mission_show_both_lock_overlays(int stored)
    {
        // The expected limit after clamping: -5 counts as 0 and 99 as TotalLevels.
        int unlocked = Math.Clamp(stored, 0, GameConstants.TotalLevels);
        using var f = OpenCards(stored);
        var cards = f.Refs.LevelSelection.levelCards!;
        // Missions run from 0 to TotalLevels, which is TotalLevels + 1 cards, and the contracts
        // button makes one more child.
        Assert.Equal(GameConstants.TotalLevels + 2, cards.childCount);
        for (int i = 0; i <= GameConstants.TotalLevels; i++)
        {
            var card = cards.GetChild(i)!;
            bool locked = i > unlocked;
            Assert.Equal(locked, card.GetChild(0)!.gameObject.activeSelf);
            Assert.Equal(locked, card.GetChild(1)!.gameObject.activeSelf);
        }
        // The last child is the way to the contracts, not a card: always usable.
        Assert.Equal("ContractsButton", cards.GetChild(cards.childCount - 1)!.gameObject.name);
    }

    /// <summary>
    /// A campaign card opens when its number is at most the clamped progress: 4 of 4 opens, 5 of 4
    /// does not. Numbers above TotalLevels, such as 17 and 21, are contracts and ignore progress.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(4, 4, true)]
    [InlineData(5, 4, false)]
    [InlineData(16, 16, true)]
    [InlineData(17, 0, true)]
    [InlineData(21, 3, true)]
    [InlineData(0, -5, true)]
    [InlineData(16, 99, true)]
    public void A_card_opens_robot_selection_only_when_unlocked_or_a_contract(int mission, int unlocked, bool opens)
    {
        using var f = OpenCards(unlocked);
        // 9 is not the mission of any case, so a refused card that still changed currentLevel
        // would be noticed. The video flag starts as true for the same reason: only a card that
        // opens may clear it.
        GameConstants.currentLevel = 9;
        GameConstants.isWatchVideoLevel = true;

        f.Refs.LevelSelection.LevelCardClicked(mission);
        f.Host.Step();

        // levelNo takes the clicked card even when it is refused, unlike currentLevel, which
        // changes only when the card opens.
        Assert.Equal(mission, f.Refs.LevelSelection.levelNo);
        Assert.Equal(opens, f.Shown("RobotSelection"));
        Assert.Equal(!opens, f.Shown("LevelSelection"));
        Assert.Equal(opens ? mission : 9, GameConstants.currentLevel);
        Assert.Equal(!opens, GameConstants.isWatchVideoLevel);
        // Clicking never rewrites the progress: a damaged -5 is treated as 0 but stays stored as
        // -5.
        Assert.Equal(unlocked, Prefs.GetInt(MyProfileKeys.LevelsUnlocked));
    }

    [Fact]
    public void The_contracts_page_offers_at_least_five_contracts_numbered_from_17_and_they_always_play()
    {
        Assert.True(ContractTable.Contracts.Count >= 5);
        for (int k = 0; k < ContractTable.Contracts.Count; k++) Assert.Equal(GameConstants.TotalLevels + 1 + k, ContractTable.Contracts[k].Mission);

        // Progress 0 is the strictest case, so the contracts clearly do not depend on unlocked
        // missions.
        using var f = OpenCards(0);
        Assert.True(f.Press("ContractsButton"));
        Assert.False(f.Refs.LevelSelection.simpleLevels!.activeSelf);
        Assert.True(f.Shown("ContractsPage"));
        Assert.True(f.Press("ContractCard19"));
        Assert.True(f.Shown("RobotSelection"));
        Assert.Equal(19, GameConstants.currentLevel);
        // Missions count from 0 but the text counts from 1, so mission 19 reads as 20.
        Assert.Equal("CONTRACT 20", f.Refs.RobotSelection.GetComponent<Game.Selection.RobotSelectionDisplay>()!.missionText!.text);

        // Back from robot selection returns to the page the player came from.
        Assert.True(f.Press("RobotSelectionBackButton"));
        Assert.True(f.Shown("ContractsPage"));
        Assert.True(f.Press("CampaignButton"));
        Assert.True(f.Refs.LevelSelection.simpleLevels.activeSelf);
    }

    /// <summary>
    /// Mission 6 is beyond the unlocked 2. The ad result alone decides whether it opens, and the
    /// stored progress stays at 2 either way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_locked_card_plays_after_a_watched_video_without_unlocking(bool watched)
    {
        using var f = OpenCards(2);
        f.Ads.RewardedResult = watched;

        Assert.True(f.Press("LevelCardWatchVideo6"));
        f.Host.Step(2);

        Assert.Equal(1, f.Ads.CountOf(Engine.Services.AdRequestKind.Rewarded));
        Assert.Equal("default", f.Ads.Requests.Last(r => r.Kind == Engine.Services.AdRequestKind.Rewarded).Placement);
        // Set whether or not the video was watched; currentLevel follows only after a watched one.
        Assert.Equal(6, f.Refs.LevelSelection.levelNo);
        Assert.Equal(watched, f.Shown("RobotSelection"));
        Assert.Equal(watched, GameConstants.isWatchVideoLevel);
        if (watched) Assert.Equal(6, GameConstants.currentLevel);
        Assert.Equal(2, Prefs.GetInt(MyProfileKeys.LevelsUnlocked));
    }

    [Fact]
    public void Back_on_the_cards_reloads_into_the_main_menu()
    {
        using var f = OpenCards(0);
        Assert.True(f.Press("LevelSelectionBackButton"));
        f.StepLoad();
        // One load from opening the fixture and one from the back button.
        Assert.Equal(2, f.Loads);
        Assert.True(f.Shown("MainMenu"));
        Assert.Equal(1, Log.Count("back lss"));
    }

    /// <summary>
    /// Progress rises only when the finished mission equals the highest unlocked one: 3 of 3 gives
    /// 4. Replaying 3 with 5 unlocked, or finishing 5 through a video with 3 unlocked, changes
    /// nothing. The last mission has no successor, and contract 17 does not count towards the
    /// campaign.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4)]
    [InlineData(0, 0, 1)]
    [InlineData(3, 5, 5)]
    [InlineData(5, 3, 3)]
    [InlineData(16, 16, 16)]
    [InlineData(17, 16, 16)]
    public void VideoCompleted_unlocks_the_next_mission_only_from_the_highest_unlocked(int mission, int unlocked, int expected)
    {
        using var f = new MenuFixture(seed: () => Prefs.SetInt(MyProfileKeys.LevelsUnlocked, unlocked));
        // Set after the fixture has loaded the menu, so the handler sees these values when
        // VideoCompleted runs.
        GameConstants.currentLevel = mission;
        GameConstants.isWatchVideoLevel = true;
        var handler = new GameObject("LevelEnd").AddComponent<LevelEndHandler>();

        handler.VideoCompleted();

        Assert.Equal(expected, Prefs.GetInt(MyProfileKeys.LevelsUnlocked));
        // A mission opened by a video goes back to the main menu afterwards.
        Assert.True(GameConstants.takeToMm);
        Assert.False(GameConstants.PlayLevel);
        Assert.False(GameConstants.TakeToSs);
        Assert.False(GameConstants.isWatchVideoLevel);
    }
}
