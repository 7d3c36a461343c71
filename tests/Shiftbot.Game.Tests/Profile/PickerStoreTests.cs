/*
 * Pins how GameConstantsPicker maps its accessors to keys in Prefs: plain integer pairs, counters,
 * and the price-and-state records of birds and characters. Tests write through one side and read
 * through the other, with RecordWrites logging the keys touched in between. Call it after any
 * seeding and just before the step under test, or the seeding is logged as well. The record
 * getters refill a shared list, so a result must be checked before the next call for the same
 * roster.
 */
using Shiftbot.Engine.Storage;
using P = Shiftbot.Game.Profile.GameConstantsPicker;

namespace Shiftbot.Game.Tests.Profile;

[Collection("Statics")]
public sealed class PickerStoreTests : ProfileTestBase
{
    /// <summary>
    /// The keys are spelled out here instead of being read from the game, so a renamed key, which
    /// would lose saved values, fails the test.
    /// </summary>
    static readonly Dictionary<string, (Func<int> Get, Action<int> Set)> Pairs = new()
    {
        ["Stars_user"] = (P.getStars, P.setStars),
        ["Trophy_user"] = (P.getTrophy, P.setTrophy),
        ["GetStateOfRetry"] = (P.GetStateOfRetry, P.SetStateOfRetry),
        ["PickerSelect_User"] = (P.getPickerSelect, P.setPickerSelect),
        ["BirdSelect_User"] = (P.getBirdSelect, P.setBirdSelect),
        ["BirdSelectView_User"] = (P.getBirdView, P.setBirdView),
        ["CharacterSelect_User"] = (P.getCharacterSelect, P.setCharacterSelect),
        ["CharacterSelectView_User"] = (P.getCharacterViewSelect, P.setCharacterViewSelect),
        ["PlayerLevelPlay"] = (P.getPlayerLevel, P.SetPlayerLevel),
    };

    public static TheoryData<string> PairKeys => new(Pairs.Keys);

    [Theory]
    [MemberData(nameof(PairKeys))]
    public void Each_pair_reads_zero_on_a_fresh_install_and_writes_only_its_own_key(string key)
    {
        var (get, set) = Pairs[key];
        Assert.Equal(0, get());

        // The recorder wraps the current store, so the reads below still see the same data.
        var writes = RecordWrites();
        set(11);

        Assert.Equal([key], writes.Written);
        Assert.Equal(11, Prefs.GetInt(key));
        Assert.Equal(11, get());
    }

    /// <summary>
    /// Amount is ignored by IncrementPlayerLevel and ResetPlayerPreff, hence the 0. The reset
    /// replaces the balance: 7 becomes 20000, not 20007.
    /// </summary>
    [Theory]
    [InlineData("incrementStars", "Stars_user", 10, 5, 15)]
    [InlineData("DecrementStars", "Stars_user", 10, 25, -15)] // no clamp at zero
    [InlineData("incrementTrophy", "Trophy_user", -3, 2, -1)]
    [InlineData("DecrementTrophy", "Trophy_user", 0, 1, -1)]
    [InlineData("IncrementPlayerLevel", "PlayerLevelPlay", 4, 0, 5)]
    [InlineData("ResetPlayerPreff", "Stars_user", 7, 0, 20000)]
    public void Counters_change_by_the_given_amount(string op, string key, int start, int amount, int expected)
    {
        Prefs.SetInt(key, start);
        // A name without a case falls through to ResetPlayerPreff, so a new operation needs its
        // own case.
        switch (op)
        {
            case "incrementStars": P.incrementStars(amount); break;
            case "DecrementStars": P.DecrementStars(amount); break;
            case "incrementTrophy": P.incrementTrophy(amount); break;
            case "DecrementTrophy": P.DecrementTrophy(amount); break;
            case "IncrementPlayerLevel": P.IncrementPlayerLevel(); break;
            default: P.ResetPlayerPreff(); break;
        }
        Assert.Equal(expected, Prefs.GetInt(key));
    }

    /// <summary>
    /// Prices do not simply rise with the number: 7 costs 6000 but 8 costs 5000. 23 is the last
    /// rider with a record.
    /// </summary>
    [Theory]
    [InlineData(1, "0")]
    [InlineData(2, "500")]
    [InlineData(6, "2500")]
    [InlineData(7, "6000")]
    [InlineData(8, "5000")]
    [InlineData(10, "9000")]
    [InlineData(11, "9000")]
    [InlineData(12, "5000")]
    [InlineData(23, "5000")]
    public void A_rider_record_is_its_price_then_its_stored_state(int a, string price)
    {
        Assert.Equal([price, ""], P.getBirdsStats(a));

        var writes = RecordWrites();
        P.setBirdsStats(a, "1");

        // Only the state is stored, under a key such as Bird10State for rider 10; the price is not
        // written.
        Assert.Equal(["Bird" + a + "State"], writes.Written);
        Assert.Equal([price, "1"], P.getBirdsStats(a));
    }

    /// <summary>
    /// Character 7 is the exception to the key pattern: its key has no number.
    /// </summary>
    [Theory]
    [InlineData(1, "Character1State", "0")]
    [InlineData(4, "Character4State", "4500")]
    [InlineData(7, "CharacterState", "4000")]
    [InlineData(8, "Character8State", "5000")]
    [InlineData(16, "Character16State", "5000")]
    public void A_character_record_is_its_price_then_its_stored_state(int a, string key, string price)
    {
        Assert.Equal([price, ""], P.getCharactersStats(a));

        var writes = RecordWrites();
        P.setCharactersStats(a, "1");

        Assert.Equal([key], writes.Written);
        Assert.Equal([price, "1"], P.getCharactersStats(a));
    }

    [Fact]
    public void Character_seven_reads_what_older_installs_saved()
    {
        // Written straight to the store, so the getter is tested without help from the setter.
        Prefs.SetString("CharacterState", "1");
        Assert.Equal(["4000", "1"], P.getCharactersStats(7));
        Assert.False(Prefs.HasKey("Character7State"));
    }

    /// <summary>
    /// Valid numbers run from 1 to 23 for birds and from 1 to 16 for characters; these rows sit
    /// just outside.
    /// </summary>
    [Theory]
    [InlineData("bird", 0)]
    [InlineData("bird", 24)]
    [InlineData("bird", -1)]
    [InlineData("character", 0)]
    [InlineData("character", 17)]
    public void A_number_outside_the_roster_gives_an_empty_list_and_stores_nothing(string roster, int a)
    {
        bool bird = roster == "bird";
        var list = bird ? P.getBirdsStats(1) : P.getCharactersStats(1);
        Assert.NotEmpty(list);

        Assert.Empty(bird ? P.getBirdsStats(a) : P.getCharactersStats(a));

        // The failed lookup emptied the list, so fill it again to see that the setter empties it
        // too, even when it stores nothing.
        _ = bird ? P.getBirdsStats(1) : P.getCharactersStats(1);
        var writes = RecordWrites();
        if (bird) P.setBirdsStats(a, "1"); else P.setCharactersStats(a, "1");

        Assert.Empty(writes.Written);
        Assert.Empty(list);
    }

    [Fact]
    public void Each_bird_call_reuses_one_list_and_characters_have_their_own()
    {
        P.setBirdsStats(3, "1");
        var first = P.getBirdsStats(2);
        var characters = P.getCharactersStats(2);

        Assert.Equal(["500", ""], first);
        Assert.Equal(["3000", ""], characters);

        // Reading rider 3 changes what the earlier result for rider 2 shows, while the characters'
        // list stays as it was.
        P.getBirdsStats(3);
        Assert.Equal(["1000", "1"], first);
        Assert.Equal(["3000", ""], characters);

        // A setter call with a valid number empties the shared list as well.
        P.setBirdsStats(5, "1");
        Assert.Empty(first);
    }
}
