/*
 * Checks the weapon and level reward tables of GameConstantsZephyra, whose lookups take zero-based
 * indexes and return text cells in one shared list. Literal rows pin sample values, and a
 * reflection test then compares each row with the fields named after it, which catches crossed
 * wiring. Other tests show that a bad index empties the shared list and that a later lookup
 * overwrites an earlier result.
 */
using System.Reflection;
using Z = Shiftbot.Game.Profile.GameConstantsZephyra;

namespace Shiftbot.Game.Tests.Profile;

[Collection("Statics")]
public sealed class TuningTableTests : ProfileTestBase
{
    /// <summary>
    /// A row is five stats followed by two labels, each label being its index plus one: (1, 2)
    /// gives Level 3 and Pistol 2. Cells are compared as text, so 4.30 must keep its last zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "20", "5", "50", "3", "1150", "Level 1", "Pistol 1")]
    [InlineData(1, 2, "50", "3.9", "38", "2.2", "1350", "Level 3", "Pistol 2")]
    [InlineData(1, 1, "40", "4.30", "42", "2.5", "1250", "Level 2", "Pistol 2")]
    [InlineData(2, 1, "50", "4.20", "40", "2.3", "1350", "Level 2", "Pistol 3")]
    [InlineData(2, 2, "60", "3.75", "35.5", "2", "1450", "Level 3", "Pistol 3")]
    [InlineData(2, 3, "70", "3.0", "32", "1.5", "1650", "Level 4", "Pistol 3")]
    public void Pistol_rows_come_back_as_written_with_their_labels(int a, int b, params string[] expected)
    {
        Assert.Equal(expected, Z.getUpdatesPistol(a, b));
    }

    /// <summary>
    /// The weapon label reads Pistol here too: index 4 gives Pistol 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "10", "3", "100", "1.5", "750", "Level 1", "Pistol 1")]
    [InlineData(1, 3, "45", "1.8", "68", "0.59", "1550", "Level 4", "Pistol 2")]
    [InlineData(3, 0, "27", "2.7", "87", "1.1", "850", "Level 1", "Pistol 4")]
    [InlineData(4, 3, "55", "1.5", "63", "0.5", "1850", "Level 4", "Pistol 5")]
    public void Assault_rows_are_labelled_like_pistols(int a, int b, params string[] expected)
    {
        Assert.Equal(expected, Z.getUpdatesAssault(a, b));
    }

    /// <summary>
    /// Reward rows have four cells and no labels.
    /// </summary>
    [Theory]
    [InlineData("Snow", 0, "1", "1", "20", "100")]
    [InlineData("Snow", 6, "5", "3", "50", "350")]
    [InlineData("Desert", 3, "6", "5", "50", "350")]
    [InlineData("Desert", 0, "2", "2", "50", "150")]
    [InlineData("City", 4, "8", "5", "60", "400")]
    [InlineData("City", 6, "8", "5", "70", "400")]
    public void Level_rewards_come_from_their_own_set(string set, int a, params string[] expected)
    {
        Assert.Equal(expected, LevelLookup(set, a));
    }

    /// <summary>
    /// Valid indexes are 0 to 2 for pistols and 0 to 4 for assault, each with levels 0 to 3, and 0
    /// to 6 for the level sets, which ignore b.
    /// </summary>
    [Theory]
    [InlineData("pistol", 3, 0)]
    [InlineData("pistol", -1, 0)]
    [InlineData("pistol", 0, -1)]
    [InlineData("pistol", 0, 4)]
    [InlineData("assault", 5, 0)]
    [InlineData("assault", 0, 4)]
    [InlineData("assault", int.MinValue, int.MaxValue)]
    [InlineData("Snow", 7, 0)]
    [InlineData("Snow", -1, 0)]
    [InlineData("Desert", 7, 0)]
    [InlineData("City", 7, 0)]
    public void An_index_out_of_range_leaves_the_shared_list_empty(string table, int a, int b)
    {
        // Leave a row in the list so that a lookup which failed to clear it would be noticed.
        Z.getUpdatesPistol(0, 0);

        var result = table switch
        {
            "pistol" => Z.getUpdatesPistol(a, b),
            "assault" => Z.getUpdatesAssault(a, b),
            _ => LevelLookup(table, a),
        };

        // The result must be the shared list itself, not null or a new empty list.
        Assert.Same(Z.perks, result);
        Assert.Empty(result);
    }

    [Fact]
    public void A_second_lookup_overwrites_the_list_the_first_returned()
    {
        var pistol = Z.getUpdatesPistol(1, 2);
        var snow = Z.GetSnowLevelCollectables(3);

        // Both variables refer to one list, so the pistol row is gone and the snow cells stand in
        // its place.
        Assert.Same(pistol, snow);
        Assert.Equal(["5", "3", "50", "300"], pistol);
    }

    [Fact]
    public void Every_named_cell_is_what_its_lookup_returns()
    {
        // Catches a row or a stat wired to the wrong field, and a field missing from the naming pattern.
        string[] weaponStats = ["Power", "recoil", "stability", "ReloadTime", "Cost"];
        // Field names count from one, so (0, 0) with Power reads Pistol1Level1Power. Take(5)
        // leaves out the two labels, which have no fields.
        for (int a = 0; a < 3; a++)
            for (int b = 0; b < 4; b++)
                Assert.Equal(Cells(weaponStats.Select(s => $"Pistol{a + 1}Level{b + 1}{s}")), Z.getUpdatesPistol(a, b).Take(5));
        for (int a = 0; a < 5; a++)
            for (int b = 0; b < 4; b++)
                Assert.Equal(Cells(weaponStats.Select(s => $"assault{a + 1}Level{b + 1}{s}")), Z.getUpdatesAssault(a, b).Take(5));

        // The order must match the order of cells in the returned list. Here the set's name comes
        // last, as in Level1OrbsSnow.
        string[] levelStats = ["Orbs", "HeadShot", "stability", "Cash"];
        foreach (var set in new[] { "Snow", "Desert", "City" })
            for (int a = 0; a < 7; a++)
                Assert.Equal(Cells(levelStats.Select(s => $"Level{a + 1}{s}{set}")), LevelLookup(set, a));
    }

    /// <summary>
    /// A name other than Snow or Desert reads the City table.
    /// </summary>
    static List<string> LevelLookup(string set, int a) => set switch
    {
        "Snow" => Z.GetSnowLevelCollectables(a),
        "Desert" => Z.GetDesertLevelCollectables(a),
        _ => Z.GetCityLevelCollectables(a),
    };

    /// <summary>
    /// Reads the named static fields in the order given, so the result can be compared with a row
    /// cell by cell.
    /// </summary>
    static string[] Cells(IEnumerable<string> names) =>
        names.Select(n =>
        {
            var f = typeof(Z).GetField(n, BindingFlags.Public | BindingFlags.Static);
            // Fail with the field's name, which says more than a null reference would.
            Assert.True(f != null && f.FieldType == typeof(string), "missing table field " + n);
            return (string)f!.GetValue(null)!;
        }).ToArray();
}
