namespace Shiftbot.Engine.Tests;

/// <summary>Tests that touch process-wide statics (MainThread, Prefs, GameServices.Current) run one at a time.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public class StaticsCollection { }
