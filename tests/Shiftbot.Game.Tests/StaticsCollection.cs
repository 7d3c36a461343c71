namespace Shiftbot.Game.Tests;

/// <summary>Tests that touch static game state run one after another, never beside each other.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection { }
