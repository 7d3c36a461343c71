/*
 * Holds the stunt-free balance data of the class as text: five stats per weapon level and four
 * rewards per level of the Snow, Desert and City sets. Each value is written once, in a named
 * field, and the jagged arrays at the end gather those same fields into rows, so a change to a
 * field reaches both ways of reading it. The arrays count from 0 while the names count from 1,
 * which puts pistol 1 at level 1 in PistolRows[0][0]. Nothing here parses or checks the texts, so
 * arithmetic needs a conversion first.
 */
namespace Shiftbot.Game.Profile;

// Upgrade and level-reward tuning. Values stay texts exactly as written ("4.30" keeps its zero):
// the upgrade screens show them as they are.
public static partial class GameConstantsZephyra
{
    // Pistols 1-3, levels 1-4: Power, recoil, stability, ReloadTime, Cost.
    public static readonly string Pistol1Level1Power = "20", Pistol1Level1recoil = "5", Pistol1Level1stability = "50", Pistol1Level1ReloadTime = "3", Pistol1Level1Cost = "1150";
    /// <summary>
    /// Level 2 costs the same 1150 as level 1, so equal neighbouring costs are valid and a cost
    /// can't be used to tell the level. Recoil turns fractional here: code that converts these
    /// texts needs a fractional type and the invariant culture, because a culture that uses the
    /// point as a group separator can read "4.5" as 45.
    /// </summary>
    public static readonly string Pistol1Level2Power = "30", Pistol1Level2recoil = "4.5", Pistol1Level2stability = "45", Pistol1Level2ReloadTime = "2.7", Pistol1Level2Cost = "1150";
    public static readonly string Pistol1Level3Power = "40", Pistol1Level3recoil = "4", Pistol1Level3stability = "40", Pistol1Level3ReloadTime = "2.5", Pistol1Level3Cost = "1250";
    /// <summary>
    /// Over the four levels Power climbs by 10 a step, from 20 to 50, while recoil, stability and
    /// ReloadTime all fall. The stability number therefore gets smaller with each upgrade (50, 45,
    /// 40, 35), so code that compares levels can't take a larger number as the better one for every
    /// stat.
    /// </summary>
    public static readonly string Pistol1Level4Power = "50", Pistol1Level4recoil = "3.5", Pistol1Level4stability = "35", Pistol1Level4ReloadTime = "2", Pistol1Level4Cost = "1450";

    /// <summary>
    /// Pistol 2 follows pistol 1 level by level: Power is 10 higher and Cost 100 higher at each
    /// level, here 30 against 20 and 1250 against 1150. Keep both offsets in mind when retuning
    /// just one of the two.
    /// </summary>
    public static readonly string Pistol2Level1Power = "30", Pistol2Level1recoil = "4.75", Pistol2Level1stability = "45", Pistol2Level1ReloadTime = "2.9", Pistol2Level1Cost = "1250";
    public static readonly string Pistol2Level2Power = "40", Pistol2Level2recoil = "4.30", Pistol2Level2stability = "42", Pistol2Level2ReloadTime = "2.5", Pistol2Level2Cost = "1250";
    public static readonly string Pistol2Level3Power = "50", Pistol2Level3recoil = "3.9", Pistol2Level3stability = "38", Pistol2Level3ReloadTime = "2.2", Pistol2Level3Cost = "1350";
    /// <summary>
    /// The last step is the largest for ReloadTime, 2.2 down to 1.7, against 0.4 and 0.3 for the
    /// two steps before it.
    /// </summary>
    public static readonly string Pistol2Level4Power = "60", Pistol2Level4recoil = "3.2", Pistol2Level4stability = "33", Pistol2Level4ReloadTime = "1.7", Pistol2Level4Cost = "1550";

    /// <summary>
    /// Pistol 3 repeats the offsets once more, 10 Power and 100 Cost above pistol 2 at each level,
    /// so its costs run 1350, 1350, 1450, 1650.
    /// </summary>
    public static readonly string Pistol3Level1Power = "40", Pistol3Level1recoil = "4.55", Pistol3Level1stability = "42", Pistol3Level1ReloadTime = "2.8", Pistol3Level1Cost = "1350";
    public static readonly string Pistol3Level2Power = "50", Pistol3Level2recoil = "4.20", Pistol3Level2stability = "40", Pistol3Level2ReloadTime = "2.3", Pistol3Level2Cost = "1350";
    /// <summary>
    /// The stability of "35.5" is the one fractional stability among the weapons. An integer parse
    /// that works for the other stability texts would throw a FormatException on this one.
    /// </summary>
    public static readonly string Pistol3Level3Power = "60", Pistol3Level3recoil = "3.75", Pistol3Level3stability = "35.5", Pistol3Level3ReloadTime = "2", Pistol3Level3Cost = "1450";
    /// <summary>
    /// The text "3.0" equals 3 as a number but not as a string, so compare such values after
    /// conversion and don't rebuild the text from a number, which would normally drop the zero.
    /// </summary>
    public static readonly string Pistol3Level4Power = "70", Pistol3Level4recoil = "3.0", Pistol3Level4stability = "32", Pistol3Level4ReloadTime = "1.5", Pistol3Level4Cost = "1650";

    // Assault rifles 1-5, levels 1-4: Power, recoil, stability, ReloadTime, Cost.
    public static readonly string assault1Level1Power = "10", assault1Level1recoil = "3", assault1Level1stability = "100", assault1Level1ReloadTime = "1.5", assault1Level1Cost = "750";
    public static readonly string assault1Level2Power = "20", assault1Level2recoil = "2.5", assault1Level2stability = "89", assault1Level2ReloadTime = "1.3", assault1Level2Cost = "950";
    /// <summary>
    /// Rifle Power doesn't rise in even steps as the pistols' does: this rifle goes 10, 20, 35, 40,
    /// with the largest jump here. A level's Power has to be looked up and can't be worked out from
    /// level 1.
    /// </summary>
    public static readonly string assault1Level3Power = "35", assault1Level3recoil = "2.3", assault1Level3stability = "81", assault1Level3ReloadTime = "0.9", assault1Level3Cost = "1150";
    public static readonly string assault1Level4Power = "40", assault1Level4recoil = "2", assault1Level4stability = "71", assault1Level4ReloadTime = "0.6", assault1Level4Cost = "1450";

    public static readonly string assault2Level1Power = "20", assault2Level1recoil = "2.9", assault2Level1stability = "90", assault2Level1ReloadTime = "1.4", assault2Level1Cost = "750";
    /// <summary>
    /// Cost jumps from 750 to 1250 here and then stays at 1250 for level 3, while rifle 1 climbs
    /// 750, 950, 1150, 1450.
    /// </summary>
    public static readonly string assault2Level2Power = "25", assault2Level2recoil = "2.6", assault2Level2stability = "85", assault2Level2ReloadTime = "1", assault2Level2Cost = "1250";
    public static readonly string assault2Level3Power = "38", assault2Level3recoil = "2.2", assault2Level3stability = "76", assault2Level3ReloadTime = "0.8", assault2Level3Cost = "1250";
    /// <summary>
    /// From here on the level 4 reload times carry two decimals (0.59, then 0.58 and 0.57 for
    /// rifles 3 and 4). Rounding to one decimal would turn all three into 0.6, the value of rifle
    /// 1, and hide the difference between them.
    /// </summary>
    public static readonly string assault2Level4Power = "45", assault2Level4recoil = "1.8", assault2Level4stability = "68", assault2Level4ReloadTime = "0.59", assault2Level4Cost = "1550";

    /// <summary>
    /// Level 1 costs 750 and has a stability of 90, both the same as rifle 2, so neither value
    /// identifies the rifle.
    /// </summary>
    public static readonly string assault3Level1Power = "25", assault3Level1recoil = "2.8", assault3Level1stability = "90", assault3Level1ReloadTime = "1.2", assault3Level1Cost = "750";
    public static readonly string assault3Level2Power = "27", assault3Level2recoil = "2.5", assault3Level2stability = "83", assault3Level2ReloadTime = "1", assault3Level2Cost = "1350";
    public static readonly string assault3Level3Power = "39", assault3Level3recoil = "2", assault3Level3stability = "75", assault3Level3ReloadTime = "0.8", assault3Level3Cost = "1350";
    public static readonly string assault3Level4Power = "47", assault3Level4recoil = "1.7", assault3Level4stability = "66", assault3Level4ReloadTime = "0.58", assault3Level4Cost = "1650";

    /// <summary>
    /// The starting Cost leaves 750 for the first time: the level 1 costs of rifles 1 to 5 are 750,
    /// 750, 750, 850 and 950.
    /// </summary>
    public static readonly string assault4Level1Power = "27", assault4Level1recoil = "2.7", assault4Level1stability = "87", assault4Level1ReloadTime = "1.1", assault4Level1Cost = "850";
    public static readonly string assault4Level2Power = "30", assault4Level2recoil = "2.4", assault4Level2stability = "82", assault4Level2ReloadTime = "0.9", assault4Level2Cost = "1450";
    public static readonly string assault4Level3Power = "40", assault4Level3recoil = "1.8", assault4Level3stability = "72", assault4Level3ReloadTime = "0.8", assault4Level3Cost = "1450";
    public static readonly string assault4Level4Power = "50", assault4Level4recoil = "1.6", assault4Level4stability = "65", assault4Level4ReloadTime = "0.57", assault4Level4Cost = "1750";

    public static readonly string assault5Level1Power = "30", assault5Level1recoil = "2.5", assault5Level1stability = "86", assault5Level1ReloadTime = "1", assault5Level1Cost = "950";
    /// <summary>
    /// A later rifle isn't dearer at every level: this one costs 1350 at level 2, where rifle 4
    /// costs 1450.
    /// </summary>
    public static readonly string assault5Level2Power = "37", assault5Level2recoil = "2", assault5Level2stability = "81", assault5Level2ReloadTime = "0.8", assault5Level2Cost = "1350";
    /// <summary>
    /// Recoil is 1.9 here against 1.8 for rifle 4 at the same level, so the order of the rifles
    /// doesn't give the order of each stat.
    /// </summary>
    public static readonly string assault5Level3Power = "45", assault5Level3recoil = "1.9", assault5Level3stability = "70", assault5Level3ReloadTime = "0.7", assault5Level3Cost = "1550";
    /// <summary>
    /// Level 4 costs rise by 100 from rifle to rifle, 1450 for the first up to 1850 here.
    /// </summary>
    public static readonly string assault5Level4Power = "55", assault5Level4recoil = "1.5", assault5Level4stability = "63", assault5Level4ReloadTime = "0.5", assault5Level4Cost = "1850";

    // Level rewards, levels 1-7 of each set: Orbs, HeadShot, stability, Cash.
    public static readonly string Level1OrbsSnow = "1", Level1HeadShotSnow = "1", Level1stabilitySnow = "20", Level1CashSnow = "100";
    public static readonly string Level2OrbsSnow = "2", Level2HeadShotSnow = "1", Level2stabilitySnow = "30", Level2CashSnow = "200";
    public static readonly string Level3OrbsSnow = "2", Level3HeadShotSnow = "2", Level3stabilitySnow = "40", Level3CashSnow = "250";
    public static readonly string Level4OrbsSnow = "5", Level4HeadShotSnow = "3", Level4stabilitySnow = "50", Level4CashSnow = "300";
    /// <summary>
    /// Levels 5 to 7 of this set carry identical rewards (5, 3, 50, 350). They remain separate
    /// fields, so a change meant for all three has to be made three times.
    /// </summary>
    public static readonly string Level5OrbsSnow = "5", Level5HeadShotSnow = "3", Level5stabilitySnow = "50", Level5CashSnow = "350";
    public static readonly string Level6OrbsSnow = "5", Level6HeadShotSnow = "3", Level6stabilitySnow = "50", Level6CashSnow = "350";
    public static readonly string Level7OrbsSnow = "5", Level7HeadShotSnow = "3", Level7stabilitySnow = "50", Level7CashSnow = "350";

    public static readonly string Level1OrbsDesert = "2", Level1HeadShotDesert = "2", Level1stabilityDesert = "50", Level1CashDesert = "150";
    public static readonly string Level2OrbsDesert = "4", Level2HeadShotDesert = "3", Level2stabilityDesert = "50", Level2CashDesert = "250";
    public static readonly string Level3OrbsDesert = "6", Level3HeadShotDesert = "5", Level3stabilityDesert = "60", Level3CashDesert = "350";
    /// <summary>
    /// Stability goes back to 50 here, between 60 at level 3 and 60 at level 5, so rewards may not
    /// be assumed to rise or hold with the level.
    /// </summary>
    public static readonly string Level4OrbsDesert = "6", Level4HeadShotDesert = "5", Level4stabilityDesert = "50", Level4CashDesert = "350";
    public static readonly string Level5OrbsDesert = "8", Level5HeadShotDesert = "5", Level5stabilityDesert = "60", Level5CashDesert = "350";
    public static readonly string Level6OrbsDesert = "8", Level6HeadShotDesert = "5", Level6stabilityDesert = "60", Level6CashDesert = "350";
    public static readonly string Level7OrbsDesert = "8", Level7HeadShotDesert = "5", Level7stabilityDesert = "60", Level7CashDesert = "350";

    /// <summary>
    /// Orbs and HeadShot match the Desert set at all seven levels; the two sets differ only in
    /// stability and Cash.
    /// </summary>
    public static readonly string Level1OrbsCity = "2", Level1HeadShotCity = "2", Level1stabilityCity = "50", Level1CashCity = "200";
    public static readonly string Level2OrbsCity = "4", Level2HeadShotCity = "3", Level2stabilityCity = "60", Level2CashCity = "250";
    /// <summary>
    /// Cash is 300 here, below the 350 of Desert level 3, although City pays 400 against 350 from
    /// level 5 on.
    /// </summary>
    public static readonly string Level3OrbsCity = "6", Level3HeadShotCity = "5", Level3stabilityCity = "60", Level3CashCity = "300";
    public static readonly string Level4OrbsCity = "6", Level4HeadShotCity = "5", Level4stabilityCity = "60", Level4CashCity = "350";
    public static readonly string Level5OrbsCity = "8", Level5HeadShotCity = "5", Level5stabilityCity = "60", Level5CashCity = "400";
    public static readonly string Level6OrbsCity = "8", Level6HeadShotCity = "5", Level6stabilityCity = "60", Level6CashCity = "400";
    /// <summary>
    /// Differs from levels 5 and 6 by its stability alone, 70 instead of 60.
    /// </summary>
    public static readonly string Level7OrbsCity = "8", Level7HeadShotCity = "5", Level7stabilityCity = "70", Level7CashCity = "400";

    // Rows for the look-ups, [weapon][level][stat] and [level][stat]. They must stay below the fields
    // in this file: static initialisers run in the order written.
    static readonly string[][][] PistolRows =
    [
        [
            [Pistol1Level1Power, Pistol1Level1recoil, Pistol1Level1stability, Pistol1Level1ReloadTime, Pistol1Level1Cost],
            [Pistol1Level2Power, Pistol1Level2recoil, Pistol1Level2stability, Pistol1Level2ReloadTime, Pistol1Level2Cost],
            [Pistol1Level3Power, Pistol1Level3recoil, Pistol1Level3stability, Pistol1Level3ReloadTime, Pistol1Level3Cost],
            [Pistol1Level4Power, Pistol1Level4recoil, Pistol1Level4stability, Pistol1Level4ReloadTime, Pistol1Level4Cost],
        ],
        [
            [Pistol2Level1Power, Pistol2Level1recoil, Pistol2Level1stability, Pistol2Level1ReloadTime, Pistol2Level1Cost],
            [Pistol2Level2Power, Pistol2Level2recoil, Pistol2Level2stability, Pistol2Level2ReloadTime, Pistol2Level2Cost],
            [Pistol2Level3Power, Pistol2Level3recoil, Pistol2Level3stability, Pistol2Level3ReloadTime, Pistol2Level3Cost],
            [Pistol2Level4Power, Pistol2Level4recoil, Pistol2Level4stability, Pistol2Level4ReloadTime, Pistol2Level4Cost],
        ],
        [
            [Pistol3Level1Power, Pistol3Level1recoil, Pistol3Level1stability, Pistol3Level1ReloadTime, Pistol3Level1Cost],
            [Pistol3Level2Power, Pistol3Level2recoil, Pistol3Level2stability, Pistol3Level2ReloadTime, Pistol3Level2Cost],
            [Pistol3Level3Power, Pistol3Level3recoil, Pistol3Level3stability, Pistol3Level3ReloadTime, Pistol3Level3Cost],
            [Pistol3Level4Power, Pistol3Level4recoil, Pistol3Level4stability, Pistol3Level4ReloadTime, Pistol3Level4Cost],
        ],
    ];

    /// <summary>
    /// Five rifles of four levels with five stats each. AssaultRows[4][1][4] is rifle 5, level 2,
    /// Cost: "1350". If this array stood above the fields, it would copy their null defaults and
    /// keep them, with no compile error. The readonly modifier guards only the reference: an
    /// element can still be overwritten, and the named field would then disagree with its row.
    /// </summary>
    static readonly string[][][] AssaultRows =
    [
        [
            [assault1Level1Power, assault1Level1recoil, assault1Level1stability, assault1Level1ReloadTime, assault1Level1Cost],
            [assault1Level2Power, assault1Level2recoil, assault1Level2stability, assault1Level2ReloadTime, assault1Level2Cost],
            [assault1Level3Power, assault1Level3recoil, assault1Level3stability, assault1Level3ReloadTime, assault1Level3Cost],
            [assault1Level4Power, assault1Level4recoil, assault1Level4stability, assault1Level4ReloadTime, assault1Level4Cost],
        ],
        [
            [assault2Level1Power, assault2Level1recoil, assault2Level1stability, assault2Level1ReloadTime, assault2Level1Cost],
            [assault2Level2Power, assault2Level2recoil, assault2Level2stability, assault2Level2ReloadTime, assault2Level2Cost],
            [assault2Level3Power, assault2Level3recoil, assault2Level3stability, assault2Level3ReloadTime, assault2Level3Cost],
            [assault2Level4Power, assault2Level4recoil, assault2Level4stability, assault2Level4ReloadTime, assault2Level4Cost],
        ],
        [
            [assault3Level1Power, assault3Level1recoil, assault3Level1stability, assault3Level1ReloadTime, assault3Level1Cost],
            [assault3Level2Power, assault3Level2recoil, assault3Level2stability, assault3Level2ReloadTime, assault3Level2Cost],
            [assault3Level3Power, assault3Level3recoil, assault3Level3stability, assault3Level3ReloadTime, assault3Level3Cost],
            [assault3Level4Power, assault3Level4recoil, assault3Level4stability, assault3Level4ReloadTime, assault3Level4Cost],
        ],
        [
            [assault4Level1Power, assault4Level1recoil, assault4Level1stability, assault4Level1ReloadTime, assault4Level1Cost],
            [assault4Level2Power, assault4Level2recoil, assault4Level2stability, assault4Level2ReloadTime, assault4Level2Cost],
            [assault4Level3Power, assault4Level3recoil, assault4Level3stability, assault4Level3ReloadTime, assault4Level3Cost],
            [assault4Level4Power, assault4Level4recoil, assault4Level4stability, assault4Level4ReloadTime, assault4Level4Cost],
        ],
        [
            [assault5Level1Power, assault5Level1recoil, assault5Level1stability, assault5Level1ReloadTime, assault5Level1Cost],
            [assault5Level2Power, assault5Level2recoil, assault5Level2stability, assault5Level2ReloadTime, assault5Level2Cost],
            [assault5Level3Power, assault5Level3recoil, assault5Level3stability, assault5Level3ReloadTime, assault5Level3Cost],
            [assault5Level4Power, assault5Level4recoil, assault5Level4stability, assault5Level4ReloadTime, assault5Level4Cost],
        ],
    ];

    /// <summary>
    /// Reward rows have four columns, so index 3 is Cash here but ReloadTime in the weapon rows;
    /// the two kinds can't share column numbers. SnowRows[3][2] is level 4 stability, "50". Valid
    /// level indexes are 0 to 6, and 7 throws an IndexOutOfRangeException.
    /// </summary>
    static readonly string[][] SnowRows =
    [
        [Level1OrbsSnow, Level1HeadShotSnow, Level1stabilitySnow, Level1CashSnow],
        [Level2OrbsSnow, Level2HeadShotSnow, Level2stabilitySnow, Level2CashSnow],
        [Level3OrbsSnow, Level3HeadShotSnow, Level3stabilitySnow, Level3CashSnow],
        [Level4OrbsSnow, Level4HeadShotSnow, Level4stabilitySnow, Level4CashSnow],
        [Level5OrbsSnow, Level5HeadShotSnow, Level5stabilitySnow, Level5CashSnow],
        [Level6OrbsSnow, Level6HeadShotSnow, Level6stabilitySnow, Level6CashSnow],
        [Level7OrbsSnow, Level7HeadShotSnow, Level7stabilitySnow, Level7CashSnow],
    ];

    /// <summary>
    /// Same shape and column order as SnowRows, so one look-up can serve either set.
    /// DesertRows[2][2] gives "60" and DesertRows[3][2] gives "50", the dip at level 4.
    /// </summary>
    static readonly string[][] DesertRows =
    [
        [Level1OrbsDesert, Level1HeadShotDesert, Level1stabilityDesert, Level1CashDesert],
        [Level2OrbsDesert, Level2HeadShotDesert, Level2stabilityDesert, Level2CashDesert],
        [Level3OrbsDesert, Level3HeadShotDesert, Level3stabilityDesert, Level3CashDesert],
        [Level4OrbsDesert, Level4HeadShotDesert, Level4stabilityDesert, Level4CashDesert],
        [Level5OrbsDesert, Level5HeadShotDesert, Level5stabilityDesert, Level5CashDesert],
        [Level6OrbsDesert, Level6HeadShotDesert, Level6stabilityDesert, Level6CashDesert],
        [Level7OrbsDesert, Level7HeadShotDesert, Level7stabilityDesert, Level7CashDesert],
    ];

    /// <summary>
    /// A new level needs its four fields and a row at the matching place, since position alone ties
    /// a row to its level: CityRows[6][2] is level 7 stability, "70", and swapping the last two
    /// rows would hand it to level 6.
    /// </summary>
    static readonly string[][] CityRows =
    [
        [Level1OrbsCity, Level1HeadShotCity, Level1stabilityCity, Level1CashCity],
        [Level2OrbsCity, Level2HeadShotCity, Level2stabilityCity, Level2CashCity],
        [Level3OrbsCity, Level3HeadShotCity, Level3stabilityCity, Level3CashCity],
        [Level4OrbsCity, Level4HeadShotCity, Level4stabilityCity, Level4CashCity],
        [Level5OrbsCity, Level5HeadShotCity, Level5stabilityCity, Level5CashCity],
        [Level6OrbsCity, Level6HeadShotCity, Level6stabilityCity, Level6CashCity],
        [Level7OrbsCity, Level7HeadShotCity, Level7stabilityCity, Level7CashCity],
    ];
}
