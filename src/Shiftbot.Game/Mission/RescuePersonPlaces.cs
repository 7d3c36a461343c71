namespace Shiftbot.Game.Mission;

/// <summary>
/// The person of a rescue at the two ends of the trip: waiting at the pick-up point until they are with the
/// player (lifted by the robot, or aboard at once when the player arrives in a vehicle), and standing safe
/// at the drop-off once the mission completes. While they travel, the scene shows them on the player.
/// <para>The pick-up point, the robot and the drop-off tell the enabled ones (<see cref="PersonReached"/>,
/// <see cref="PersonLifted"/>, <see cref="PersonDelivered"/>) straight after their own events, in the order
/// they were enabled. A kept list, not the static events: the second pick-up of the three-person rescue
/// comes up in the middle of a fight, and joining an event that has listeners makes garbage.</para>
/// </summary>
[ResetOnAppStart]
public class RescuePersonPlaces : Behaviour
{
    /// <summary>The person (and their ring) at the pick-up point.</summary>
    public GameObject? waitingPerson;
    /// <summary>The robot: arriving as the robot, the person waits to be lifted.</summary>
    public GameObject? robot;
    /// <summary>The person standing at the drop-off, shown when the rescue is done.</summary>
    public GameObject? rescuedPerson;

    static readonly List<RescuePersonPlaces> Enabled = new(8);
    // who is told: those enabled when the moment came, even if one is hidden while they are told
    static RescuePersonPlaces?[] _told = new RescuePersonPlaces?[8];

    internal static void ResetStatics()
    {
        Enabled.Clear();
        _told = new RescuePersonPlaces?[8];
    }

    protected override void OnEnable()
    {
        if (!Enabled.Contains(this)) Enabled.Add(this);
    }

    protected override void OnDisable() => Enabled.Remove(this);

    enum Moment { Reached, Lifted, Delivered }

    /// <summary>The player reached a pick-up point.</summary>
    public static void PersonReached() => Tell(Moment.Reached);

    /// <summary>The robot lifted the person.</summary>
    public static void PersonLifted() => Tell(Moment.Lifted);

    /// <summary>The rescue is complete.</summary>
    public static void PersonDelivered() => Tell(Moment.Delivered);

    static void Tell(Moment moment)
    {
        int n = Enabled.Count;
        if (n == 0) return;
        var told = _told;
        if (told.Length < n) _told = told = new RescuePersonPlaces?[n * 2];
        Enabled.CopyTo(told!);
        for (int i = 0; i < n; i++)
        {
            var p = told[i];
            told[i] = null;
            if (p == null) continue;
            switch (moment)
            {
                case Moment.Reached: p.Arrived(); break;
                case Moment.Lifted: p.Lifted(); break;
                default: p.Delivered(); break;
            }
        }
    }

    void Arrived()
    {
        if (robot != null && robot.activeInHierarchy) return;
        Lifted();
    }

    void Lifted()
    {
        if (waitingPerson != null) waitingPerson.SetActive(false);
    }

    void Delivered()
    {
        if (waitingPerson != null) waitingPerson.SetActive(false);
        if (rescuedPerson != null) rescuedPerson.SetActive(true);
    }
}
