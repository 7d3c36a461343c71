namespace Shiftbot.Game.Scenes;

/// <summary>The two star rate panels (the classic one and the tap-to-rate one) and the object that opens one of them.</summary>
public static class RatePanelBuilder
{
    public const int SortingOrder = 20;

    /// <summary>Both panels on a canvas of their own; showing <paramref name="openPanelRate"/> asks for a rating.</summary>
    internal static GameObject Build(out GameObject openPanelRate, out PanelRate oldPanel, out PanelRate newPanel)
    {
        var root = new GameObject("RatePanels");
        Ui.AddCanvas(root, SortingOrder);

        oldPanel = StarPanel(root.transform, "OldPanelRate", tapToRate: false);
        newPanel = StarPanel(root.transform, "NewPanelRate", tapToRate: true);

        openPanelRate = World.Node(root.transform, "OpenPanelRate");
        var opener = openPanelRate.AddComponent<OpenPanelRate>();
        opener.oldPanelRate = oldPanel;
        opener.NewPanelRate = newPanel;
        openPanelRate.SetActive(false);
        return root;
    }

    /// <summary>
    /// One layout of the star panel. The classic one lights stars and waits for "Sure"; the new one finishes
    /// on the star tapped. The component stays on an active object so its pauses run while the panel shows.
    /// </summary>
    static PanelRate StarPanel(Transform parent, string name, bool tapToRate)
    {
        var holder = Ui.Node(parent, name, At.Fill());
        var panel = holder.gameObject.AddComponent<PanelRate>();
        panel.UrlAndroid = StoreLinks.StorePage;

        var d = Ui.Dialogue(holder.transform, name + "Root", new Vector2(600, tapToRate ? 330 : 360), title: tapToRate ? "RATE SHIFTBOT" : "HOW ARE WE DOING?",
            accent: Palette.Amber);
        panel.Parent = d.Root;
        Ui.Label(d.Body, name + "Question", At.TopCenter(0, 74, 540, 40), text: tapToRate ? "Tap a star — that is all it takes." : "Pick the stars you think we earned.",
            style: TextStyles.Body);
        var p = panel;
        Action<int> pick = tapToRate ? p.Rate2 : p.Rate;
        var stars = Ui.Stars(d.Body, name + "Stars", new Vector2(0, 130), count: 5, size: 60f, pick: pick);
        foreach (var s in stars) panel.MyStars.Add(s);

        var thanks = Ui.Label(d.Body, name + "Thanks", At.TopCenter(0, 212, 540, 36), text: "Thank you! We read every rating.",
            style: TextStyles.CardTitle.In(Palette.Green));
        thanks.gameObject.SetActive(false);
        panel.Thanks = thanks.gameObject;

        Button later;
        if (tapToRate)
        {
            later = Ui.Button(d.Body, name + "Later", At.BottomCenter(0, -24, 220, 58), caption: "LATER", color: Palette.Steel, onClick: p.Close);
        }
        else
        {
            var sure = Ui.Button(d.Body, name + "Sure", At.BottomLeft(60, -26, 220, 58), caption: "SUBMIT", color: Palette.Amber, onClick: p.Sure, icon: "check");
            panel.BtnSure = sure.gameObject;
            later = Ui.Button(d.Body, name + "Later", At.BottomRight(-60, -26, 220, 58), caption: "LATER", color: Palette.Steel, onClick: p.Close);
        }
        panel.BtnLater = later.gameObject;
        Ui.Focus(d.Root, first: stars.Count > 0 ? stars[^1].GetComponent<Button>() : later, back: later);
        return panel;
    }
}
