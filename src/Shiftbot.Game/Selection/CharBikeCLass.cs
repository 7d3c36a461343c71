namespace Shiftbot.Game.Selection;

/// <summary>The riders of one stunt vehicle: entry k of each array is rider k (0-based; roster rider k + 1).</summary>
public sealed class CharBikeCLass
{
    /// <summary>The rider models on this vehicle.</summary>
    public Transform[] Character = Array.Empty<Transform>();

    /// <summary>Price of each rider in stunt coins, a decimal integer.</summary>
    public Text[] cash = Array.Empty<Text>();

    /// <summary>"1" = owned; anything else = locked.</summary>
    public Text[] state = Array.Empty<Text>();

    /// <summary>The riders' names; the shown rider's name is the one on screen.</summary>
    public Text[] name = Array.Empty<Text>();

    public int Count => Character.Length;
}
