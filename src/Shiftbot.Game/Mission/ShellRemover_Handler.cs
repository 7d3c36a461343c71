using System.Collections;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Physics;

namespace Shiftbot.Game.Mission;

/// <summary>A spent minigun case: thrown out along its forward when it appears, gone half a second later.</summary>
public class ShellRemover_Handler : Behaviour
{
    public const float LifeTime = 0.5f;

    protected override void Awake()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null) body.AddForce(transform.forward * GameRandom.Range(40, 70));
        StartCoroutine(delayed_ObjectPool_Destroyer());
    }

    IEnumerator delayed_ObjectPool_Destroyer()
    {
        yield return new WaitForSeconds(LifeTime);
        Destroy(gameObject);
    }
}
