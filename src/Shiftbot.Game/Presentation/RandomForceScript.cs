namespace Shiftbot.Game.Presentation;

/// <summary>Pushes a body forward with a steady force, once per rendered frame.</summary>
public class RandomForceScript : Behaviour
{
    public const float Force = 100f;

    public Rigidbody? rb;

    protected override void Update()
    {
        if (rb != null) rb.AddForce(transform.forward * Force, ForceMode.Force);
    }
}
