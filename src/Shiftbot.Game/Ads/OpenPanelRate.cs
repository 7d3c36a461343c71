namespace Shiftbot.Game.Ads;

/// <summary>Opens one of the two star-panel layouts when its object is shown; the remote switch picks which.</summary>
public class OpenPanelRate : Behaviour
{
    public PanelRate? oldPanelRate;
    public PanelRate? NewPanelRate;

    protected override void OnEnable()
    {
        var config = ExampleRemoteConfigABtests._instance;
        var panel = config != null && config.UseNewPanelRate ? NewPanelRate : oldPanelRate;
        if (panel != null) panel.Open();
    }
}
