namespace Shiftbot.Game.Scenes;

/// <summary>A contract: a robot battle in an arena of the city, in waves.</summary>
/// <param name="Mission">Its mission number (after the campaign's: 17 up).</param>
/// <param name="Title">Shown on its card and in its objective.</param>
/// <param name="Place">The city place its arena is centred on (the city must have it).</param>
/// <param name="MinEnemies">Fewest enemy robots in a wave.</param>
/// <param name="MaxEnemies">Most enemy robots in a wave, plus one (the maximum is excluded).</param>
/// <param name="Waves">Waves to destroy before the extraction beacon shows.</param>
public sealed record ContractSpec(int Mission, string Title, string Place, int MinEnemies, int MaxEnemies, int Waves);

/// <summary>The contract missions as level design data, in mission order after the campaign.</summary>
public static class ContractTable
{
    public static readonly IReadOnlyList<ContractSpec> Contracts = new[]
    {
        new ContractSpec(17, "ARENA SHOWDOWN", "ArenaCenter", 3, 6, 2),
        new ContractSpec(18, "DOCKYARD BRAWL", "HarborYard", 3, 6, 2),
        new ContractSpec(19, "FOUNDRY SIEGE", "IndustrialYard", 4, 7, 2),
        new ContractSpec(20, "PARK DEFENCE", "NorthPark", 4, 7, 3),
        new ContractSpec(21, "MARKET MAYHEM", "MarketStreet", 4, 6, 3),
    };

    /// <summary>The highest mission number the game has.</summary>
    public static int HighestMission => Contracts[^1].Mission;

}
