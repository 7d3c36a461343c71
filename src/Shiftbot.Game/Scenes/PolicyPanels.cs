namespace Shiftbot.Game.Scenes;

/// <summary>
/// The ad policy's object with its QA tracker: the canvas of the forced-update and forced-internet panels
/// (over everything, shown only while a panel is open) and the banner canvas with the four banner-close controls.
/// </summary>
public static class PolicyPanels
{
    public const int PanelOrder = 900;
    public const int BannerCloseOrder = 890;

    public static QP_QuietObject Build(string name)
    {
        var go = new GameObject(name);
        var policy = go.AddComponent<QP_QuietObject>();
        go.AddComponent<QP_QATracker>();

        var main = Ui.Canvas(go.transform, "PolicyCanvas", PanelOrder);
        main.enabled = false;
        policy._mainCanvas = main;
        policy._forceUpdate = Panel(main.transform, "ForceUpdatePanel", "UPDATE REQUIRED", Palette.Orange,
            "This version of Shiftbot is too old to play. Get the latest version from the store.", "UPDATE", Palette.Green, closes: false);
        policy._forceInternet = Panel(main.transform, "ForceInternetPanel", "NO CONNECTION", Palette.Red,
            "Shiftbot needs an internet connection. This closes by itself once you are back online.", "OK", Palette.Steel, closes: true);

        var banner = Ui.Canvas(go.transform, "BannerCanvas", BannerCloseOrder);
        policy.BannerCanvas = banner;
        var vars = banner.gameObject.AddComponent<VarsManager>();
        vars.obj1 = CloseControl(banner.transform, "BannerCloseTopRight", At.TopRight(-12, 0, 40, 40));
        vars.obj2 = CloseControl(banner.transform, "BannerCloseTopLeft", At.TopLeft(12, 0, 40, 40));
        vars.obj3 = CloseControl(banner.transform, "BannerCloseBottomRight", At.BottomRight(-12, 0, 40, 40));
        vars.obj4 = CloseControl(banner.transform, "BannerCloseBottomLeft", At.BottomLeft(12, 0, 40, 40));
        return policy;
    }

    /// <summary>A policy panel: a dialogue whose button is its <see cref="VarsManager.btn1"/>; a closing one hides itself and the canvas.</summary>
    static GameObject Panel(Transform parent, string name, string title, Color accent, string text, string caption, Color color, bool closes)
    {
        var d = Ui.Dialogue(parent, name, new System.Numerics.Vector2(560, 300), title, accent);
        Ui.Label(d.Body, "Text", At.TopCenter(0, 80, 500, 110), text: text, style: TextStyles.Body);
        var vars = d.Root.AddComponent<VarsManager>();
        var button = Ui.Button(d.Body, name + "Button", At.BottomCenter(0, -28, 240, 64), caption: caption, color: color);
        vars.btn1 = button;
        if (closes) button.onClick.AddListener(vars.Close_QuietObject_Canvas);
        Ui.Focus(d.Root, first: button, back: closes ? button : null);
        d.Root.AddComponent<PolicyPanelFocus>();
        vars.anim1 = StartupScenes.AddBubble(d.Root);
        return d.Root;
    }

    /// <summary>A small close button beside the banner: it takes the banner away for this screen.</summary>
    static GameObject CloseControl(Transform parent, string name, At place)
    {
        var b = Ui.RoundButton(parent, name, place, Palette.Text, onClick: CloseBanner, icon: "close");
        b.gameObject.SetActive(false);
        return b.gameObject;
    }

    static void CloseBanner()
    {
        GameServices.Current.Ads.HideBanner();
        var policy = QP_QuietObject.instance;
        if (policy != null) policy.Close_BannerClose_UI();
    }
}
