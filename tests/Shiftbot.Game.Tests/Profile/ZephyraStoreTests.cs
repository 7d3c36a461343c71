/*
 * Pins how GameConstantsZephyra stores its state in Prefs: single integer keys, numbered keys per
 * weapon or skin, counters, cash, and the full reset. Each test starts on an empty store from the
 * base class, acts through the game's accessors and checks the raw keys as well. Where stray
 * writes matter, RecordWrites goes in after the seeding and before the call under test. The sound
 * and music tests also go through GameConstantsPicker, because both classes use the same keys.
 */
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Storage;
using P = Shiftbot.Game.Profile.GameConstantsPicker;
using Z = Shiftbot.Game.Profile.GameConstantsZephyra;

namespace Shiftbot.Game.Tests.Profile;

[Collection("Statics")]
public sealed class ZephyraStoreTests : ProfileTestBase
{
    // Store key -> its getter (null for a write-only key) and setter.
    static readonly Dictionary<string, (Func<int>? Get, Action<int> Set)> Pairs = new()
    {
        ["Cash"] = (Z.getCash, Z.setCash),
        ["Sound"] = (Z.getSound, Z.setSound),
        ["Music"] = (Z.getMusic, Z.setMusic),
        ["PistolLevel"] = (Z.getPistolLevel, Z.setPistolLevel),
        ["AssaultLevel"] = (Z.getAssaultLevel, Z.setAssaultLevel),
        ["SnowLevel"] = (Z.getSnowLevel, Z.setSnowLevel),
        ["SnowLevelSelected"] = (Z.getSnowLevelSelected, Z.setSnowLevelSelected),
        ["DesertLevel"] = (Z.getDesertLevel, Z.setDesertLevel),
        ["DesertLevelSelected"] = (Z.getDesertLevelSelected, Z.setDesertLevelSelected),
        ["CityLevel"] = (Z.getCityLevel, Z.setCityLevel),
        ["CityLevelSelected"] = (Z.getCityLevelSelected, Z.setCityLevelSelected),
        ["ModeSelected"] = (Z.getModeSelected, Z.setModeSelected),
        ["PistolLevelSelected"] = (Z.getPistolLevelSelected, Z.setPistolLevelSelected),
        ["AssaultLevelSelected"] = (Z.getAssaultLevelSelected, Z.setAssaultLevelSelected),
        ["ChapterLevelSelected"] = (null, Z.setChapterLevelSelected),
        ["ChapterLevel"] = (Z.getChapterLevel, Z.setChapterLevel),
        ["ChapterSelected"] = (Z.getChapterSelected, Z.setChapterSelected),
        ["PistolGun"] = (Z.getGunPistol, Z.setGunPistol),
        ["AssaultGun"] = (Z.getGunAssault, Z.setGunAssault),
        ["CharacterSkinSelectionIndex"] = (Z.getSelectedSkin, Z.SetSelectedSkin),
    };

    public static TheoryData<string> PairKeys => new(Pairs.Keys);

    [Theory]
    [MemberData(nameof(PairKeys))]
    public void Each_pair_reads_zero_on_a_fresh_install_and_writes_only_its_own_key(string key)
    {
        var (get, set) = Pairs[key];
        // ChapterLevelSelected has no getter in the table, so only the raw value in the store is
        // checked for it.
        if (get != null) Assert.Equal(0, get());

        // The value is negative to show that the setters store what they are given, without
        // clamping it.
        var writes = RecordWrites();
        set(-37);

        Assert.Equal([key], writes.Written);
        Assert.Equal(-37, Prefs.GetInt(key));
        if (get != null) Assert.Equal(-37, get());
    }

    [Theory]
    [InlineData("PistolLevel")]
    [InlineData("AssaultLevel")]
    [InlineData("SnowLevel")]
    [InlineData("DesertLevel")]
    [InlineData("CityLevel")]
    [InlineData("ChapterLevel")]
    public void Increment_adds_one_to_its_own_key(string key)
    {
        // The last arm stands for ChapterLevel, so a new key needs its own arm above it.
        Action increment = key switch
        {
            "PistolLevel" => Z.incrementPistolLevel,
            "AssaultLevel" => Z.incrementAssaultLevel,
            "SnowLevel" => Z.incrementSnowLevel,
            "DesertLevel" => Z.incrementDesertLevel,
            "CityLevel" => Z.incrementCityLevel,
            _ => Z.incrementChapterLevel,
        };
        // Start from 2, not from an empty key, so that adding one (3) differs from simply storing
        // 1.
        Prefs.SetInt(key, 2);
        var writes = RecordWrites();

        increment();

        Assert.Equal(3, Prefs.GetInt(key));
        Assert.Equal([key], writes.Written);
    }

    [Fact]
    public void Setting_the_player_level_adds_to_it()
    {
        // The same argument twice tells adding from replacing: 0 + 3 + 3 gives 6, while replacing
        // would leave 3.
        Z.setGamePlayerLevel(3);
        Z.setGamePlayerLevel(3);
        Assert.Equal(6, Prefs.GetInt("GamePlayerLevel"));
        Assert.Equal(6, Z.getGamePlayerLevel());
    }

    /// <summary>
    /// Negative balances are ordinary values here, and adding to one carries on from it: -150 + 100
    /// gives -50.
    /// </summary>
    [Theory]
    [InlineData(100, true, 50, 150)]
    [InlineData(100, false, 30, 70)]
    [InlineData(100, false, 250, -150)] // nothing clamps a spent-out balance
    [InlineData(-150, true, 100, -50)]
    [InlineData(0, false, 0, 0)]
    public void Cash_arithmetic_is_unclamped(int start, bool add, int amount, int expected)
    {
        Z.setCash(start);
        if (add) Z.incrementCash(amount); else Z.DecrementCash(amount);
        Assert.Equal(expected, Z.getCash());
    }

    /// <summary>
    /// The middle column picks which setter is tested with which getter. For level upgrades the
    /// names cross over: SetPistolLevel is read back by GetPistolLevelUpdate, and
    /// SetPistolLevelUpdate by GetPistolLevel, both through the key PistolLevelUpdate2. The rows
    /// with 0, 10 and 123 show that the number is appended without padding.
    /// </summary>
    public static TheoryData<string, string, int> IndexedRows => new()
    {
        // prefix, accessor pair, weapon number
        { "Pistol", "unlock", 2 },
        { "Assault", "unlock", 2 },
        { "PistolLevelUpdate", "level/update", 2 },
        { "PistolLevelUpdate", "update/level", 2 },
        { "AssaultLevelUpdate", "level/update", 2 },
        { "AssaultLevelUpdate", "update/level", 2 },
        { "CharacterSkinSelection", "skin", 2 },
        { "Pistol", "unlock", 10 },
        { "AssaultLevelUpdate", "level/update", 0 },
        { "CharacterSkinSelection", "skin", 123 },
    };

    [Theory]
    [MemberData(nameof(IndexedRows))]
    public void Numbered_keys_are_the_name_followed_by_the_number(string prefix, string pair, int n)
    {
        (Action<int, int> set, Func<int, int> get) = (prefix, pair) switch
        {
            ("Pistol", _) => ((Action<int, int>)Z.setPistolUnlock, (Func<int, int>)Z.getPistolUnlock),
            ("Assault", _) => (Z.setAssaultUnlock, Z.getAssaultUnlock),
            ("PistolLevelUpdate", "level/update") => (Z.SetPistolLevel, Z.GetPistolLevelUpdate),
            ("PistolLevelUpdate", _) => (Z.SetPistolLevelUpdate, Z.GetPistolLevel),
            ("AssaultLevelUpdate", "level/update") => (Z.SetAssaultLevel, Z.GetAssaultLevelUpdate),
            ("AssaultLevelUpdate", _) => (Z.SetAssaultLevelUpdate, Z.GetAssaultLevel),
            _ => (Z.setCharacterSkinSystem, Z.getCharacterSkinSystem),
        };
        Assert.Equal(0, get(n));

        var writes = RecordWrites();
        set(n, 5);

        // For example, Pistol and 10 give Pistol10.
        string key = prefix + n;
        Assert.Equal([key], writes.Written);
        Assert.Equal(5, Prefs.GetInt(key));
        Assert.Equal(5, get(n));
        // The next number must still read zero, which shows that the value belongs to one number
        // only.
        Assert.Equal(0, get(n + 1));
    }

    /// <summary>
    /// Each row writes through one class and then reads through both, so giving either class a key
    /// of its own would fail.
    /// </summary>
    [Theory]
    [InlineData("Sound", true)]
    [InlineData("Sound", false)]
    [InlineData("Music", true)]
    [InlineData("Music", false)]
    public void Sound_and_music_switches_are_shared_with_the_picker(string key, bool writeThroughZephyra)
    {
        bool sound = key == "Sound";
        if (writeThroughZephyra) (sound ? (Action<int>)Z.setSound : Z.setMusic)(1);
        else (sound ? (Action<int>)P.setSound : P.setMusic)(1);

        Assert.Equal(1, Prefs.GetInt(key));
        Assert.Equal(1, sound ? Z.getSound() : Z.getMusic());
        Assert.Equal(1, sound ? P.getSound() : P.getMusic());
    }

    [Fact]
    public void Reset_clears_upgrades_and_unlocks_but_keeps_the_starting_weapons()
    {
        // Seed each slot with a value the reset should visibly change. PistolLevel is a control
        // that the reset must leave alone.
        Prefs.SetInt("Cash", 12);
        for (int n = 0; n <= 4; n++)
        {
            Prefs.SetInt("Pistol" + n, 1);
            Prefs.SetInt("Assault" + n, 1);
            Prefs.SetInt("PistolLevelUpdate" + n, 3);
            Prefs.SetInt("AssaultLevelUpdate" + n, 3);
        }
        Prefs.SetInt("PistolLevel", 4);
        // The captured log may already hold notices from earlier resets, so the test checks for
        // one more, not for a total.
        int noticesBefore = ResetNotices();
        var writes = RecordWrites();

        Z.resetPlayerPreff();

        // The comparison is ordered, so moving a write inside the reset fails this test. The list
        // has 1 + 5 + 4 + 5 + 4 = 19 keys: upgrades start at weapon 0 but unlocks at weapon 1,
        // which is how the starting weapons are kept.
        var expected = new List<string> { "Cash" };
        for (int n = 0; n <= 4; n++) expected.Add("PistolLevelUpdate" + n);
        for (int n = 1; n <= 4; n++) expected.Add("Pistol" + n);
        for (int n = 0; n <= 4; n++) expected.Add("AssaultLevelUpdate" + n);
        for (int n = 1; n <= 4; n++) expected.Add("Assault" + n);
        Assert.Equal(expected, writes.Written);

        // Cash is replaced, not topped up: 12 becomes 5000.
        Assert.Equal(5000, Z.getCash());
        // These still read 1 from the seeding above; the reset does not write them itself.
        Assert.Equal(1, Z.getPistolUnlock(0));
        Assert.Equal(1, Z.getAssaultUnlock(0));
        for (int n = 0; n <= 4; n++)
        {
            Assert.Equal(0, Z.GetPistolLevelUpdate(n));
            Assert.Equal(0, Z.GetAssaultLevelUpdate(n));
        }
        for (int n = 1; n <= 4; n++)
        {
            Assert.Equal(0, Z.getPistolUnlock(n));
            Assert.Equal(0, Z.getAssaultUnlock(n));
        }
        Assert.Equal(4, Z.getPistolLevel());
        // One reset logs exactly one notice, at error level.
        Assert.Equal(noticesBefore + 1, ResetNotices());
    }

    /// <summary>
    /// Counts captured errors by the start of their text, so rewording the beginning of that
    /// message breaks the count.
    /// </summary>
    static int ResetNotices() =>
        Log.Captured().Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("resetPlayerPreff", StringComparison.Ordinal));
}
