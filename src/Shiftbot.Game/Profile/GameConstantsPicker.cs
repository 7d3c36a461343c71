namespace Shiftbot.Game.Profile;

/// <summary>
/// Rider roster of the stunt mode (called birds here) with a parallel list of characters, plus stars,
/// trophies, the retry state and the player level. Prices live in memory; everything else is read
/// from and written to the store at each call.
/// </summary>
[ResetOnAppStart]
public static class GameConstantsPicker
{
    /// <summary>Result list of the bird operations: cleared and reused by each, so take what you need first.</summary>
    public static readonly List<string> perks = new();

    /// <summary>Result list of the character operations, same rule as <see cref="perks"/>.</summary>
    public static readonly List<string> Perks2 = new();

    /// <summary>Store key of the player level.</summary>
    public static readonly string PlayerLevel = "PlayerLevelPlay";

    // Rider prices in stunt-mode coins ("ZephyraCoins").
    public static readonly string Bird1Price = "0", Bird2Price = "500", Bird3Price = "1000", Bird4Price = "1500", Bird5Price = "2000", Bird6Price = "2500";
    public static readonly string Bird7Price = "6000", Bird8Price = "5000", Bird9Price = "6000", Bird10Price = "9000", Bird11Price = "9000", Bird12Price = "5000";
    public static readonly string Bird13Price = "5000", Bird14Price = "5000", Bird15Price = "5000", Bird16Price = "5000", Bird17Price = "5000", Bird18Price = "5000";
    public static readonly string Bird19Price = "5000", Bird20Price = "5000", Bird21Price = "5000", Bird22Price = "5000", Bird23Price = "5000";

    // Character prices.
    public static readonly string Character1Price = "0", Character2Price = "3000", Character3Price = "4000", Character4Price = "4500", Character5Price = "3000", Character6Price = "4500";
    public static readonly string Character7Price = "4000", Character8Price = "5000", Character9Price = "5000", Character10Price = "5000", Character11Price = "5000", Character12Price = "5000";
    public static readonly string Character13Price = "5000", Character14Price = "5000", Character15Price = "5000", Character16Price = "5000";

    // State keys of the riders: "1" = owned, empty = not owned.
    public static readonly string Bird1State = "Bird1State", Bird2State = "Bird2State", Bird3State = "Bird3State", Bird4State = "Bird4State";
    public static readonly string Bird5State = "Bird5State", Bird6State = "Bird6State", Bird7State = "Bird7State", Bird8State = "Bird8State";
    public static readonly string Bird9State = "Bird9State", Bird10State = "Bird10State", Bird11State = "Bird11State", Bird12State = "Bird12State";
    public static readonly string Bird13State = "Bird13State", Bird14State = "Bird14State", Bird15State = "Bird15State", Bird16State = "Bird16State";
    public static readonly string Bird17State = "Bird17State", Bird18State = "Bird18State", Bird19State = "Bird19State", Bird20State = "Bird20State";
    public static readonly string Bird21State = "Bird21State", Bird22State = "Bird22State", Bird23State = "Bird23State";

    // State keys of the characters. Character 7 has always been saved under "CharacterState" (no
    // digit); renaming it would lose that state on existing installs.
    public static readonly string Character1State = "Character1State", Character2State = "Character2State", Character3State = "Character3State", Character4State = "Character4State";
    public static readonly string Character5State = "Character5State", Character6State = "Character6State", Character7State = "CharacterState", Character8State = "Character8State";
    public static readonly string Character9State = "Character9State", Character10State = "Character10State", Character11State = "Character11State", Character12State = "Character12State";
    public static readonly string Character13State = "Character13State", Character14State = "Character14State", Character15State = "Character15State", Character16State = "Character16State";

    // Indexed by rider or character number - 1. Below the fields so they are set first.
    static readonly string[] BirdPrices =
    [
        Bird1Price, Bird2Price, Bird3Price, Bird4Price, Bird5Price, Bird6Price,
        Bird7Price, Bird8Price, Bird9Price, Bird10Price, Bird11Price, Bird12Price,
        Bird13Price, Bird14Price, Bird15Price, Bird16Price, Bird17Price, Bird18Price,
        Bird19Price, Bird20Price, Bird21Price, Bird22Price, Bird23Price,
    ];

    static readonly string[] BirdStates =
    [
        Bird1State, Bird2State, Bird3State, Bird4State, Bird5State, Bird6State,
        Bird7State, Bird8State, Bird9State, Bird10State, Bird11State, Bird12State,
        Bird13State, Bird14State, Bird15State, Bird16State, Bird17State, Bird18State,
        Bird19State, Bird20State, Bird21State, Bird22State, Bird23State,
    ];

    static readonly string[] CharacterPrices =
    [
        Character1Price, Character2Price, Character3Price, Character4Price, Character5Price, Character6Price,
        Character7Price, Character8Price, Character9Price, Character10Price, Character11Price, Character12Price,
        Character13Price, Character14Price, Character15Price, Character16Price,
    ];

    static readonly string[] CharacterStates =
    [
        Character1State, Character2State, Character3State, Character4State, Character5State, Character6State,
        Character7State, Character8State, Character9State, Character10State, Character11State, Character12State,
        Character13State, Character14State, Character15State, Character16State,
    ];

    internal static void ResetStatics()
    {
        perks.Clear();
        Perks2.Clear();
    }

    // Stars
    public static int getStars() => Prefs.GetInt("Stars_user");
    public static void setStars(int Stars) => Prefs.SetInt("Stars_user", Stars);
    public static void incrementStars(int Stars) => Prefs.AddInt("Stars_user", Stars);
    public static void DecrementStars(int Stars) => Prefs.AddInt("Stars_user", Stars == int.MinValue ? int.MaxValue : -Stars);
    public static void ResetPlayerPreff() => Prefs.SetInt("Stars_user", 20000);

    // Trophies
    public static int getTrophy() => Prefs.GetInt("Trophy_user");
    public static void setTrophy(int Trophy) => Prefs.SetInt("Trophy_user", Trophy);
    public static void incrementTrophy(int Trophy) => Prefs.AddInt("Trophy_user", Trophy);
    public static void DecrementTrophy(int Trophy) => Prefs.AddInt("Trophy_user", Trophy == int.MinValue ? int.MaxValue : -Trophy);

    public static int GetStateOfRetry() => Prefs.GetInt("GetStateOfRetry");
    public static void SetStateOfRetry(int a) => Prefs.SetInt("GetStateOfRetry", a);

    // Switches shared with GameConstantsZephyra
    public static void setSound(int i) => Prefs.SetInt("Sound", i);
    public static int getSound() => Prefs.GetInt("Sound");
    public static void setMusic(int i) => Prefs.SetInt("Music", i);
    public static int getMusic() => Prefs.GetInt("Music");

    // Choices
    public static int getPickerSelect() => Prefs.GetInt("PickerSelect_User");
    public static void setPickerSelect(int i) => Prefs.SetInt("PickerSelect_User", i);

    /// <summary>Chosen rider, 0-based within the chosen vehicle's rider list.</summary>
    public static int getBirdSelect() => Prefs.GetInt("BirdSelect_User");
    public static void setBirdSelect(int i) => Prefs.SetInt("BirdSelect_User", i);

    /// <summary>Rider currently shown on the selection screen, 0-based.</summary>
    public static int getBirdView() => Prefs.GetInt("BirdSelectView_User");
    public static void setBirdView(int i) => Prefs.SetInt("BirdSelectView_User", i);

    public static int getCharacterSelect() => Prefs.GetInt("CharacterSelect_User");
    public static void setCharacterSelect(int i) => Prefs.SetInt("CharacterSelect_User", i);
    public static int getCharacterViewSelect() => Prefs.GetInt("CharacterSelectView_User");
    public static void setCharacterViewSelect(int i) => Prefs.SetInt("CharacterSelectView_User", i);

    /// <summary>
    /// Rider <paramref name="a"/> (1-23) as [price, stored state]; empty for any other number. The list
    /// is <see cref="perks"/>, refilled by the next bird call.
    /// </summary>
    public static List<string> getBirdsStats(int a) => FillStats(perks, BirdPrices, BirdStates, a);

    /// <summary>Stores the state of rider <paramref name="a"/> (1-23); other numbers store nothing. Clears <see cref="perks"/>.</summary>
    public static void setBirdsStats(int a, string b) => StoreState(perks, BirdStates, a, b);

    /// <summary>Character <paramref name="a"/> (1-16) as [price, stored state] in <see cref="Perks2"/>.</summary>
    public static List<string> getCharactersStats(int a) => FillStats(Perks2, CharacterPrices, CharacterStates, a);

    public static void setCharactersStats(int a, string b) => StoreState(Perks2, CharacterStates, a, b);

    // Player level
    public static int getPlayerLevel() => Prefs.GetInt(PlayerLevel);
    public static void IncrementPlayerLevel() => Prefs.SetInt(PlayerLevel, getPlayerLevel() + 1);
    public static void SetPlayerLevel(int a) => Prefs.SetInt(PlayerLevel, a);

    static List<string> FillStats(List<string> result, string[] prices, string[] stateKeys, int a)
    {
        result.Clear();
        int i = a - 1;
        if ((uint)i < (uint)prices.Length)
        {
            result.Add(prices[i]);
            result.Add(Prefs.GetString(stateKeys[i]));
        }
        return result;
    }

    static void StoreState(List<string> result, string[] stateKeys, int a, string b)
    {
        result.Clear();
        int i = a - 1;
        if ((uint)i < (uint)stateKeys.Length) Prefs.SetString(stateKeys[i], b);
    }
}
