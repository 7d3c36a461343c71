namespace Shiftbot.Engine.Replay;

/// <summary>A recording that cannot be played: damaged, of another version, or not a recording at all. The message says which.</summary>
public sealed class ReplayRefusedException : Exception
{
    public ReplayRefusedException(string message) : base(message) { }
}
