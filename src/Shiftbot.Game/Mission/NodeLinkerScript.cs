namespace Shiftbot.Game.Mission;

/// <summary>
/// A node of a guide track: when a vehicle touches it, it carries its spinning object to
/// <see cref="NextNode"/> (each physics step covering a growing share of what is left, so it slows as it
/// nears), then hands the object over, shows the next node and is gone.
/// </summary>
public class NodeLinkerScript : Behaviour
{
    public Transform? NextNode;
    public bool check = true;
    /// <summary>Not used by the travel.</summary>
    public float speed = 10f;
    /// <summary>The spinning object carried along (it has a spinner).</summary>
    public Transform? RotationObject;
    public float t;
    public AudioClip? cliclSound;

    public const string VehicleTag = "Vehicle";
    /// <summary>Closer than this to the next node the travel ends.</summary>
    public const float ArriveDistance = 10f;

    // one wait for every step of every node: a gate flying on makes no garbage
    static readonly WaitForFixedUpdate FixedStep = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!check || other == null || !other.CompareTag(VehicleTag)) return;
        check = false;
        if (RotationObject != null) RotationObject.gameObject.SetActive(true);
        var box = GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
        StartCoroutine(TranslateThread());
        var source = GetComponent<AudioSource>();
        if (source != null && cliclSound != null) source.PlayOneShot(cliclSound);
    }

    IEnumerator TranslateThread()
    {
        while (true)
        {
            yield return FixedStep;
            var next = NextNode;
            if (next == null) yield break;
            t += Time.fixedDeltaTime * 0.25f;
            transform.position = Vector3.Lerp(transform.position, next.position, Math.Clamp(t, 0f, 1f));
            if (Vector3.DistanceSquared(transform.position, next.position) > 1e-6f) transform.LookAt(next.position);
            if (Vector3.Distance(transform.position, next.position) > ArriveDistance) continue;
            if (RotationObject != null)
            {
                var spinner = RotationObject.gameObject.GetComponent<roateAlongZScript>();
                if (spinner != null) spinner.enabled = false;
                RotationObject.SetParent(transform.parent, true);
            }
            next.gameObject.SetActive(true);
            Destroy(gameObject);
            yield break;
        }
    }
}
