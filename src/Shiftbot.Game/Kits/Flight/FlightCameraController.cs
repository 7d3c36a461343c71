namespace Shiftbot.Game.Kits.Flight;

/// <summary>
/// Switches between the flying car's views: the chase camera on this object first, then every camera
/// added with <see cref="AddCamera"/> (the cockpit views). Exactly one of them is enabled while this
/// object is shown; hiding it switches the added ones off too.
/// </summary>
public sealed class FlightCameraController : Behaviour
{
    // room for its own view and a few more: taking its own in at the first flight grows nothing
    public List<Camera> cameras = new(4);

    int _current;

    public int currentIndex => _current;
    public Camera? current => _current < cameras.Count ? cameras[_current] : null;

    bool _ownAdded;

    void EnsureOwn()
    {
        if (_ownAdded) return;
        var own = GetComponent<Camera>();
        if (own == null) return;
        _ownAdded = true;
        if (!cameras.Contains(own)) cameras.Insert(0, own);
    }

    protected override void OnEnable() => Apply();

    protected override void OnDisable()
    {
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c != null && c.IsAlive && c.gameObject != gameObject) c.enabled = false;
        }
    }

    /// <summary>Adds a view (once); it stays off until switched to.</summary>
    public void AddCamera(Camera cam)
    {
        EnsureOwn();
        if (cam == null || cameras.Contains(cam)) return;
        cameras.Add(cam);
        cam.enabled = isActiveAndEnabled && cameras.Count - 1 == _current;
    }

    /// <summary>Goes to the next view, round to the first after the last.</summary>
    public void SwitchCamera()
    {
        EnsureOwn();
        if (cameras.Count == 0) return;
        _current = (_current + 1) % cameras.Count;
        Apply();
    }

    public void SelectCamera(int index)
    {
        if (index < 0 || index >= cameras.Count) return;
        _current = index;
        Apply();
    }

    void Apply()
    {
        EnsureOwn();
        if (_current >= cameras.Count) _current = 0;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c != null && c.IsAlive) c.enabled = i == _current;
        }
    }
}
