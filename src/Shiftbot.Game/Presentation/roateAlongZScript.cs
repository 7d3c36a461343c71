namespace Shiftbot.Game.Presentation;

/// <summary>Eases the object round to face backwards: a tenth of the way every physics step.</summary>
public class roateAlongZScript : Behaviour
{
    static readonly System.Numerics.Quaternion Backwards = VectorMath.Euler(0f, 180f, 0f);

    protected override void FixedUpdate() =>
        transform.rotation = System.Numerics.Quaternion.Slerp(transform.rotation, Backwards, 0.1f);
}
