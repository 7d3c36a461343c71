namespace Shiftbot.Game.Ads;

/// <summary>Which side of the screen the banner occupies.</summary>
public enum BannerPosition { Bottom = 0, Top = 1 }

/// <summary>
/// References to the parts of a panel, so that another component reaches them through one component.
/// The policy's panels use <see cref="btn1"/> (the update button) and the banner canvas <see cref="obj1"/>
/// to <see cref="obj4"/> (the banner-close controls).
/// </summary>
public class VarsManager : Behaviour
{
    public Text? txt1, txt2, txt3, txt4, txt5;
    public Image? img1, img2, img3;
    public Button? btn1, btn2, btn3;
    public string txt = "", str2 = "", str3 = "", str4 = "";
    public int nb;
    public GameObject? obj1, obj2, obj3, obj4, content;
    /// <summary>The panel's scroll bar (a slider on this platform).</summary>
    public Slider? sb1;
    /// <summary>Drop-down selectors and text input fields of the panel, by their selectable.</summary>
    public List<Selectable> dropdowns = new();
    public List<Selectable> fields = new();
    public List<string> strList = new();
    public Slider? slider;
    public bool boolean, boolean2;
    public Animation? anim1, anim2;

    /// <summary>The panel's close button: hides the panel and the policy's canvas.</summary>
    public void Close_QuietObject_Canvas()
    {
        gameObject.SetActive(false);
        var policy = QP_QuietObject.instance;
        if (policy != null) policy.ShowCanvas(false);
    }
}
