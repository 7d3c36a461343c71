namespace Shiftbot.Game.Ads;

/// <summary>
/// The star rate panel. Three stars or more send the player to the store page, fewer get a thank-you;
/// either way the panel is finished ("RateQG" = 1) and never opens again on this device. Closed without an
/// answer, it opens again the next time it is asked to.
/// </summary>
public class PanelRate : Behaviour
{
    public const string RateQGKey = "RateQG";

    /// <summary>Stars from which the player is sent to the store page.</summary>
    public const int StoreStars = 3;

    public const float PauseSeconds = 1f;

    public string UrlAndroid = StoreLinks.StorePage;
    /// <summary>The panel's root; active while the panel shows.</summary>
    public GameObject? Parent;
    /// <summary>The stars in order; the first child of each is its lit image.</summary>
    public List<Transform> MyStars = new();
    public int NbrStars;
    public GameObject? BtnSure;
    public GameObject? BtnLater;
    public GameObject? Thanks;

    public void Open()
    {
        if (Prefs.GetInt(RateQGKey) == 0) Parent.Show(true);
    }

    public void Close() => Parent.Show(false);

    /// <summary>Lights the first <paramref name="nbr"/> stars (a pick beyond the last star lights them all).</summary>
    public void Rate(int nbr)
    {
        NbrStars = nbr;
        int lit = Math.Clamp(nbr, 0, MyStars.Count);
        for (int i = 0; i < MyStars.Count; i++) Light(i, false);
        for (int i = 0; i < lit; i++) Light(i, true);
    }

    /// <summary>Lights the stars, then after a pause finishes the panel: thanks, or the store page.</summary>
    public void Rate2(int nbr) => StartCoroutine(Rate(nbr, PauseSeconds));

    IEnumerator Rate(int nbr, float pause)
    {
        Rate(nbr);
        yield return new WaitForSeconds(pause);
        if (NbrStars < StoreStars)
        {
            Thanks.Show(true);
            yield return new WaitForSeconds(pause);
        }
        else OpenLink();
        Close();
        Prefs.SetInt(RateQGKey, 1);
    }

    public void Sure()
    {
        if (NbrStars < StoreStars) StartCoroutine(Close(PauseSeconds));
        else
        {
            OpenLink();
            Close();
        }
        Prefs.SetInt(RateQGKey, 1);
    }

    /// <summary>Thanks, then closes and sets the panel back for a later opening.</summary>
    IEnumerator Close(float pause)
    {
        Thanks.Show(true);
        BtnSure.Show(false);
        BtnLater.Show(false);
        yield return new WaitForSeconds(pause);
        Close();
        BtnSure.Show(true);
        BtnLater.Show(true);
        Thanks.Show(false);
    }

    public void OpenLink() => GameServices.Current.Links.OpenLink(UrlAndroid ?? "");

    void Light(int star, bool on)
    {
        var s = MyStars[star];
        if (!s) return;
        var lit = s.GetChild(0);
        if (lit != null) lit.gameObject.SetActive(on);
    }
}
