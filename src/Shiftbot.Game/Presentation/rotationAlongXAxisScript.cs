namespace Shiftbot.Game.Presentation;

/// <summary>Tips the object about its x axis by a fixed angle every physics step, tracing each angle.</summary>
public class rotationAlongXAxisScript : Behaviour
{
    /// <summary>Degrees per physics step.</summary>
    public float rotateSpeedz = 1f;
    /// <summary>The angle applied at the last step.</summary>
    public float a;

    protected override void FixedUpdate()
    {
        a = transform.eulerAngles.X + rotateSpeedz;
        Log.Error("rotation change " + a.ToString(System.Globalization.CultureInfo.InvariantCulture));
        transform.localRotation = VectorMath.Euler(a, 0f, 0f);
    }
}
