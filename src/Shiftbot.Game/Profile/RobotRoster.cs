namespace Shiftbot.Game.Profile;

/// <summary>One robot the player can own: what the showroom shows and sells, and how it is painted.</summary>
/// <param name="Name">Shown in the showroom.</param>
/// <param name="Price">Coins to buy it; 0 = owned from the start.</param>
/// <param name="Stamina">The showroom's stamina bar, 0 to 1.</param>
/// <param name="Health">The showroom's health bar, 0 to 1.</param>
/// <param name="Energy">The showroom's energy bar, 0 to 1.</param>
/// <param name="Power">The showroom's power bar, 0 to 1.</param>
/// <param name="Armour">Main armour colour, 0xRRGGBB.</param>
/// <param name="Second">The second tone of the armour plates and the band on its bike.</param>
/// <param name="Glow">Visor, core and thruster light.</param>
public sealed record RobotInfo(string Name, int Price, float Stamina, float Health, float Energy, float Power, uint Armour, uint Second, uint Glow);

/// <summary>
/// The robots, as level design data: the showroom shows and sells them and the missions dress the player's
/// robot, bike and flying car in the chosen one's colours. Robot n is <c>Robots[n]</c> (the number kept in
/// <see cref="GameConstants.currentRobot"/>).
/// </summary>
public static class RobotRoster
{
    public static readonly IReadOnlyList<RobotInfo> Robots = new[]
    {
        new RobotInfo("TITAN", 0, 0.55f, 0.6f, 0.5f, 0.5f, Armour: 0xC62828, Second: 0xE8E4DC, Glow: 0x6FF3FF),
        new RobotInfo("VOLT", 1500, 0.7f, 0.75f, 0.85f, 0.7f, Armour: 0x1E63C8, Second: 0xAEB8C4, Glow: 0xFFD54A),
        new RobotInfo("SHADE", 3000, 0.9f, 0.95f, 0.75f, 1f, Armour: 0xF2B705, Second: 0x26262B, Glow: 0xFF5A3C),
    };

    public static int Count => Robots.Count;

    /// <summary>Robot n clamped into the table (a bad stored or in-memory number picks robot 0).</summary>
    public static int Clamp(int n) => n >= 0 && n < Robots.Count ? n : 0;

    /// <summary>One figure of every robot, in robot order (the selection handler keeps them as arrays).</summary>
    public static T[] Column<T>(Func<RobotInfo, T> pick)
    {
        var a = new T[Robots.Count];
        for (int i = 0; i < a.Length; i++) a[i] = pick(Robots[i]);
        return a;
    }
}
