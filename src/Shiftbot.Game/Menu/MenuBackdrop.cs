namespace Shiftbot.Game.Menu;

/// <summary>
/// Puts the live city behind a menu: shows <see cref="city"/> while this object is shown, and hides it
/// again afterwards only if it was hidden before, so a mission's city is never touched.
/// </summary>
public class MenuBackdrop : Behaviour
{
    public GameObject? city;

    bool _shownByUs;

    protected override void OnEnable()
    {
        if (!city || city!.activeSelf) return;
        city.SetActive(true);
        _shownByUs = true;
    }

    protected override void OnDisable()
    {
        if (!_shownByUs) return;
        _shownByUs = false;
        if (city != null) city.SetActive(false);
    }
}
