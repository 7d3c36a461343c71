namespace Shiftbot.Game.Profile;

/// <summary>
/// Saved profile of the stunt mode and of the weapon shop: one getter and setter per store key, read
/// with the type's default and written at once. The tuning tables and their look-ups live here too.
/// </summary>
[ResetOnAppStart]
public static partial class GameConstantsZephyra
{
    /// <summary>
    /// The one result list of every table look-up: each look-up clears and refills it, so copy what
    /// you need before the next call.
    /// </summary>
    public static readonly List<string> perks = new();

    static readonly string[] LevelNames = ["Level 1", "Level 2", "Level 3", "Level 4"];

    // Assault rifles are labelled "Pistol n" as well; the shop screens expect that text.
    static readonly string[] WeaponNames = ["Pistol 1", "Pistol 2", "Pistol 3", "Pistol 4", "Pistol 5"];

    internal static void ResetStatics() => perks.Clear();

    static string Key(string name, int n) => name + n.ToString(CultureInfo.InvariantCulture);

    // Cash
    public static int getCash() => Prefs.GetInt("Cash");
    public static void setCash(int cash) => Prefs.SetInt("Cash", cash);
    public static void incrementCash(int cash) => Prefs.AddInt("Cash", cash);
    public static void DecrementCash(int cash) => Prefs.AddInt("Cash", cash == int.MinValue ? int.MaxValue : -cash);

    // Switches shared with GameConstantsPicker
    public static void setSound(int i) => Prefs.SetInt("Sound", i);
    public static int getSound() => Prefs.GetInt("Sound");
    public static void setMusic(int i) => Prefs.SetInt("Music", i);
    public static int getMusic() => Prefs.GetInt("Music");

    // Weapon levels reached
    public static int getPistolLevel() => Prefs.GetInt("PistolLevel");
    public static void setPistolLevel(int i) => Prefs.SetInt("PistolLevel", i);
    public static void incrementPistolLevel() => Prefs.SetInt("PistolLevel", getPistolLevel() + 1);

    public static int getAssaultLevel() => Prefs.GetInt("AssaultLevel");
    public static void setAssaultLevel(int i) => Prefs.SetInt("AssaultLevel", i);
    public static void incrementAssaultLevel() => Prefs.SetInt("AssaultLevel", getAssaultLevel() + 1);

    // Level sets: highest unlocked level and the chosen one
    public static int getSnowLevel() => Prefs.GetInt("SnowLevel");
    public static void setSnowLevel(int i) => Prefs.SetInt("SnowLevel", i);
    public static void incrementSnowLevel() => Prefs.SetInt("SnowLevel", getSnowLevel() + 1);
    public static int getSnowLevelSelected() => Prefs.GetInt("SnowLevelSelected");
    public static void setSnowLevelSelected(int i) => Prefs.SetInt("SnowLevelSelected", i);

    public static int getDesertLevel() => Prefs.GetInt("DesertLevel");
    public static void setDesertLevel(int i) => Prefs.SetInt("DesertLevel", i);
    public static void incrementDesertLevel() => Prefs.SetInt("DesertLevel", getDesertLevel() + 1);
    public static int getDesertLevelSelected() => Prefs.GetInt("DesertLevelSelected");
    public static void setDesertLevelSelected(int i) => Prefs.SetInt("DesertLevelSelected", i);

    public static int getCityLevel() => Prefs.GetInt("CityLevel");
    public static void setCityLevel(int i) => Prefs.SetInt("CityLevel", i);
    public static void incrementCityLevel() => Prefs.SetInt("CityLevel", getCityLevel() + 1);
    public static int getCityLevelSelected() => Prefs.GetInt("CityLevelSelected");
    public static void setCityLevelSelected(int i) => Prefs.SetInt("CityLevelSelected", i);

    public static int getGamePlayerLevel() => Prefs.GetInt("GamePlayerLevel");

    /// <summary>Adds <paramref name="i"/> to the player level; it does not overwrite it.</summary>
    public static void setGamePlayerLevel(int i) => Prefs.AddInt("GamePlayerLevel", i);

    public static int getModeSelected() => Prefs.GetInt("ModeSelected");
    public static void setModeSelected(int i) => Prefs.SetInt("ModeSelected", i);

    public static int getPistolLevelSelected() => Prefs.GetInt("PistolLevelSelected");
    public static void setPistolLevelSelected(int i) => Prefs.SetInt("PistolLevelSelected", i);
    public static int getAssaultLevelSelected() => Prefs.GetInt("AssaultLevelSelected");
    public static void setAssaultLevelSelected(int i) => Prefs.SetInt("AssaultLevelSelected", i);

    // Chapters. ChapterLevel: 0 = the chosen numbered stunt level, 1 = the endless run.
    public static void setChapterLevelSelected(int i) => Prefs.SetInt("ChapterLevelSelected", i);
    public static int getChapterLevel() => Prefs.GetInt("ChapterLevel");
    public static void setChapterLevel(int i) => Prefs.SetInt("ChapterLevel", i);
    public static void incrementChapterLevel() => Prefs.SetInt("ChapterLevel", getChapterLevel() + 1);
    public static int getChapterSelected() => Prefs.GetInt("ChapterSelected");
    public static void setChapterSelected(int i) => Prefs.SetInt("ChapterSelected", i);

    // Equipped weapons
    public static int getGunPistol() => Prefs.GetInt("PistolGun");
    public static void setGunPistol(int i) => Prefs.SetInt("PistolGun", i);
    public static int getGunAssault() => Prefs.GetInt("AssaultGun");
    public static void setGunAssault(int i) => Prefs.SetInt("AssaultGun", i);

    // Per-weapon unlocks (1 = unlocked)
    public static void setPistolUnlock(int n, int value) => Prefs.SetInt(Key("Pistol", n), value);
    public static int getPistolUnlock(int n) => Prefs.GetInt(Key("Pistol", n));
    public static void setAssaultUnlock(int n, int value) => Prefs.SetInt(Key("Assault", n), value);
    public static int getAssaultUnlock(int n) => Prefs.GetInt(Key("Assault", n));

    // Per-weapon upgrade level: both name pairs reach the same key.
    public static void SetPistolLevel(int n, int value) => Prefs.SetInt(Key("PistolLevelUpdate", n), value);
    public static int GetPistolLevel(int n) => Prefs.GetInt(Key("PistolLevelUpdate", n));
    public static void SetPistolLevelUpdate(int n, int value) => SetPistolLevel(n, value);
    public static int GetPistolLevelUpdate(int n) => GetPistolLevel(n);

    public static void SetAssaultLevel(int n, int value) => Prefs.SetInt(Key("AssaultLevelUpdate", n), value);
    public static int GetAssaultLevel(int n) => Prefs.GetInt(Key("AssaultLevelUpdate", n));
    public static void SetAssaultLevelUpdate(int n, int value) => SetAssaultLevel(n, value);
    public static int GetAssaultLevelUpdate(int n) => GetAssaultLevel(n);

    // Skins
    public static void SetSelectedSkin(int a) => Prefs.SetInt("CharacterSkinSelectionIndex", a);
    public static int getSelectedSkin() => Prefs.GetInt("CharacterSkinSelectionIndex");
    public static void setCharacterSkinSystem(int a, int index) => Prefs.SetInt(Key("CharacterSkinSelection", a), index);
    public static int getCharacterSkinSystem(int a) => Prefs.GetInt(Key("CharacterSkinSelection", a));

    /// <summary>
    /// Puts the weapon shop back to a new profile: 5000 cash, no upgrades, weapons 1-4 locked again.
    /// The starting weapon (0) keeps its unlock key.
    /// </summary>
    public static void resetPlayerPreff()
    {
        setCash(5000);
        for (int n = 0; n <= 4; n++) SetPistolLevel(n, 0);
        for (int n = 1; n <= 4; n++) setPistolUnlock(n, 0);
        for (int n = 0; n <= 4; n++) SetAssaultLevel(n, 0);
        for (int n = 1; n <= 4; n++) setAssaultUnlock(n, 0);
        Log.Error("resetPlayerPreff: cash, pistol and assault progress reset");
    }

    /// <summary>
    /// Stats of pistol <paramref name="a"/> (0-2) at upgrade level <paramref name="b"/> (0-3): Power,
    /// recoil, stability, ReloadTime, Cost, then "Level n" and "Pistol n". Out of range: empty.
    /// </summary>
    public static List<string> getUpdatesPistol(int a, int b) => FillWeapon(PistolRows, a, b);

    /// <summary>As <see cref="getUpdatesPistol"/> for assault rifle <paramref name="a"/> (0-4).</summary>
    public static List<string> getUpdatesAssault(int a, int b) => FillWeapon(AssaultRows, a, b);

    /// <summary>Orbs, HeadShot, stability and Cash of Snow level <paramref name="a"/> (0-6). Out of range: empty.</summary>
    public static List<string> GetSnowLevelCollectables(int a) => FillLevel(SnowRows, a);
    public static List<string> GetDesertLevelCollectables(int a) => FillLevel(DesertRows, a);
    public static List<string> GetCityLevelCollectables(int a) => FillLevel(CityRows, a);

    static List<string> FillWeapon(string[][][] table, int a, int b)
    {
        perks.Clear();
        if ((uint)a < (uint)table.Length && (uint)b < (uint)table[a].Length)
        {
            perks.AddRange(table[a][b]);
            perks.Add(LevelNames[b]);
            perks.Add(WeaponNames[a]);
        }
        return perks;
    }

    static List<string> FillLevel(string[][] table, int a)
    {
        perks.Clear();
        if ((uint)a < (uint)table.Length) perks.AddRange(table[a]);
        return perks;
    }
}
