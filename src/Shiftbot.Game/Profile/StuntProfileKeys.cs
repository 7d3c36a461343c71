using System.Globalization;

namespace Shiftbot.Game.Profile;

/// <summary>
/// Store keys of the stunt mode that no accessor holder reaches. Each value is its own name; saved
/// profiles depend on these exact texts. The total distance is <see cref="GameConstants.distancePref"/>.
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

    /// <summary>Prefix of the int "1 = vehicle n unlocked" (n is 1-based: "unLockCar1" is vehicle index 0).</summary>
    public const string unLockCar = "unLockCar";

    /// <summary>Number of stunt vehicles.</summary>
    public const int VehicleCount = 4;

    static readonly string[] UnlockCarKeys = { "unLockCar1", "unLockCar2", "unLockCar3", "unLockCar4" };

    /// <summary>The unlock key of the vehicle at 0-based <paramref name="vehicleIndex"/> ("unLockCar" + index + 1).</summary>
    public static string UnlockKeyOfVehicle(int vehicleIndex) =>
        (uint)vehicleIndex < (uint)UnlockCarKeys.Length
            ? UnlockCarKeys[vehicleIndex]
            : unLockCar + ((long)vehicleIndex + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>"DogPurchasedByVideo" followed by the 1-based roster number.</summary>
    public static string DogPurchasedByVideoKey(int rosterNumber) =>
        DogPurchasedByVideo + rosterNumber.ToString(CultureInfo.InvariantCulture);
}
