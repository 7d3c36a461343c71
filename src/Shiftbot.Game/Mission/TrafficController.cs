namespace Shiftbot.Game.Mission;

/// <summary>
/// Makes a traffic car wait for the player, an enemy or a vehicle in front of it: while one is inside the
/// car's trigger volume the car's mover is held and its wheels stop; when it leaves, the car rolls on.
/// </summary>
public class TrafficController : Behaviour
{
    /// <summary>The mover that drives the car.</summary>
    public WaypointMover? car;
    /// <summary>The wheels' clip players.</summary>
    public Animation[] wheelAnims = Array.Empty<Animation>();

    static bool Stops(Collider other)
        => other != null && (other.CompareTag("Player") || other.CompareTag("Enemy") || other.CompareTag("Vehicle"));

    protected override void OnTriggerEnter(Collider other)
    {
        if (Stops(other)) Hold();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (Stops(other)) Hold();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Stops(other)) return;
        if (car != null) car.Resume();
        var w = wheelAnims;
        for (int i = 0; i < w.Length; i++)
            if (w[i]) w[i].Play();
    }

    void Hold()
    {
        if (car != null) car.Pause(0f);
        var w = wheelAnims;
        for (int i = 0; i < w.Length; i++)
            if (w[i]) w[i].Stop();
    }
}
