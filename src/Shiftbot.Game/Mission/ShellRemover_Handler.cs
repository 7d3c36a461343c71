namespace Shiftbot.Game.Mission;

/// <summary>
/// A spent minigun case: thrown out along its forward each time it appears, gone half a second later
/// (back to its pool when it came from one).
/// </summary>
public class ShellRemover_Handler : Behaviour
{
    public const float LifeTime = 0.5f;

    protected override void OnEnable()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null)
        {
            // a reused case starts still, wherever its last life left it spinning
            body.velocity = System.Numerics.Vector3.Zero;
            body.angularVelocity = System.Numerics.Vector3.Zero;
            body.AddForce(transform.forward * GameRandom.Range(40, 70));
        }
        delayed_ObjectPool_Destroyer();
    }

    // The pool's own timer, not a coroutine: a case appears ten times a second per gun and makes no garbage.
    void delayed_ObjectPool_Destroyer() => ObjectPool.Release(gameObject, LifeTime);
}
