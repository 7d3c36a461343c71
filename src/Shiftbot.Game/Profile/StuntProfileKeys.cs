namespace Shiftbot.Game.Profile;

/// <summary>
/// Store keys of the stunt mode that no accessor holder reaches. Each value is its own name; saved
/// profiles depend on these exact texts. The total distance is <see cref="GameConstants.distancePref"/>;
/// the vehicles' unlock flags are in <see cref="StuntRoster"/>.
/// </summary>
public static class StuntProfileKeys
{
    /// <summary>int, the stunt-mode coin balance.</summary>
    public const string ZephyraCoins = "ZephyraCoins";

    /// <summary>int, vehicle-selection points: earned with rewarded videos, spent on vehicles.</summary>
    public const string XP = "XP";

    /// <summary>int, index of the rider shown on the vehicle in play.</summary>
    public const string Bike_player_come = "Bike_player_come";

    /// <summary>Prefix of the int "1 = rider n unlocked by a rewarded video" (n is the 1-based roster number).</summary>
    public const string DogPurchasedByVideo = "DogPurchasedByVideo";

    /// <summary>"DogPurchasedByVideo" followed by the 1-based roster number.</summary>
    public static string DogPurchasedByVideoKey(int rosterNumber) =>
        DogPurchasedByVideo + rosterNumber.ToString(CultureInfo.InvariantCulture);
}
