namespace Shiftbot.Game.Profile;

/// <summary>One stunt vehicle: what the garage shows and sells, and how it rides and flies.</summary>
/// <param name="Name">Shown in the garage.</param>
/// <param name="CoinPrice">Coins ("ZephyraCoins") to unlock it; 0 = free from the start.</param>
/// <param name="PointsPrice">Points ("XP") to unlock it.</param>
/// <param name="UnlockDistance">Total distance ("distanceTravelled") above which riding unlocks it; 0 = always unlocked.</param>
/// <param name="UnlockLabel">The garage's unlock condition label (a single space for the free vehicle).</param>
/// <param name="UnlockKey">Store key of its unlock flag (int 1 = unlocked).</param>
/// <param name="RideSpeed">Top speed on the ground, m/s.</param>
/// <param name="RideAcceleration">m/s² at full throttle on the ground.</param>
/// <param name="FlySpeed">Cruise speed in the air, m/s.</param>
/// <param name="ClimbSpeed">Climb and sink rate in the air, m/s.</param>
/// <param name="Paint">Body colour, 0xRRGGBB.</param>
/// <param name="Trim">Trim colour.</param>
/// <param name="Glow">Lights and thrusters.</param>
public sealed record StuntVehicleInfo(string Name, int CoinPrice, int PointsPrice, float UnlockDistance, string UnlockLabel,
    string UnlockKey, float RideSpeed, float RideAcceleration, float FlySpeed, float ClimbSpeed, uint Paint, uint Trim, uint Glow);

/// <summary>One stunt rider. Its price and owned state live in the rider roster of <see cref="GameConstantsPicker"/> (rider k + 1).</summary>
public sealed record StuntRiderInfo(string Name, string Tagline);

/// <summary>
/// The stunt mode's vehicles and riders, as level design data: the garage and the rider selection show
/// them, the gameplay builds them. Vehicle n is <c>Vehicles[n]</c> (the number kept in
/// <see cref="GameConstants.vehicle_no"/>); rider k is <c>Riders[k]</c> (roster rider k + 1, the number kept
/// in "Bike_player_come"). Every vehicle carries the same six riders.
/// <para>Models: <c>Scenes.Stunt.StuntPrefabs.VehicleModel(n, parent)</c> builds the display model of vehicle
/// n (with its "FlyingAnim" clip, for the garage), <c>StuntPrefabs.Vehicle(n, parent)</c> the ridable one, and
/// <c>StuntPrefabs.Rider(k, parent)</c> rider k seated (put it at <see cref="SeatHeight"/> on a vehicle model).</para>
/// </summary>
public static class StuntRoster
{
    /// <summary>Vehicle n's unlock flag key is this followed by n + 1 ("unLockCar1" is vehicle 0).</summary>
    public const string UnlockKeyPrefix = "unLockCar";

    public static readonly IReadOnlyList<StuntVehicleInfo> Vehicles = new[]
    {
        new StuntVehicleInfo("COMET", 0, 0, 0f, " ", "unLockCar1", 24f, 8f, 30f, 10f, 0xD7263D, 0xF4F4F2, 0x35C8F5),
        new StuntVehicleInfo("HORNET", 500, 1500, 100f, "Unlock Vehicle At 100KM", "unLockCar2", 27f, 9f, 34f, 11f, 0xF2C14E, 0x1E2126, 0xFF9F1C),
        new StuntVehicleInfo("TALON", 1000, 3000, 250f, "Unlock Vehicle At 250KM", "unLockCar3", 30f, 10f, 38f, 12f, 0x2E6DB4, 0xDDE6F0, 0x4CD964),
        new StuntVehicleInfo("PHANTOM", 1500, 5000, 500f, "Unlock Vehicle At 500KM", "unLockCar4", 34f, 11.5f, 44f, 14f, 0x2A2233, 0xA78BFA, 0xFF4DD2),
    };

    public static readonly IReadOnlyList<StuntRiderInfo> Riders = new[]
    {
        new StuntRiderInfo("ROOKIE", "A stunt school helmet and a lot of nerve"),
        new StuntRiderInfo("BONES", "Nothing left to break"),
        new StuntRiderInfo("JACK", "Rides by candlelight"),
        new StuntRiderInfo("ROTTER", "Slow to walk, fast to ride"),
        new StuntRiderInfo("WRAITH", "Never touches the ground"),
        new StuntRiderInfo("TIN", "A little robot with big dreams"),
    };

    /// <summary>Height of a rider's hips on every vehicle model (the seat's top).</summary>
    public const float SeatHeight = 1.04f;

    /// <summary>The coin price of rider k as the roster keeps it ("0" for rider 0), or "" past the roster.</summary>
    public static string RiderPrice(int k)
    {
        var stats = GameConstantsPicker.getBirdsStats(k + 1);
        return stats.Count > 0 ? stats[0] : "";
    }

    /// <summary>Vehicle n clamped into the table (a bad stored or in-memory number picks the nearest vehicle).</summary>
    public static int ClampVehicle(int n) => Math.Clamp(n, 0, Vehicles.Count - 1);

    /// <summary>Rider k clamped into the table.</summary>
    public static int ClampRider(int k) => Math.Clamp(k, 0, Riders.Count - 1);
}
