/*
 * Parameterless button handlers pass an overridable address field to one shared helper, which
 * calls the current link service.
 */
namespace Shiftbot.Game.Presentation;

/// <summary>Buttons that open the store pages of four other titles.</summary>
public class IngameLinkHandler : Behaviour
{
    public string G1 = StoreLinks.OtherTitle1;
    public string G2 = StoreLinks.OtherTitle2;
    public string G3 = StoreLinks.OtherTitle3;
    public string G4 = StoreLinks.OtherTitle4;

    public void Game1URL() => Open(G1);
    public void Game2URL() => Open(G2);
    public void Game3URL() => Open(G3);
    public void Game4URL() => Open(G4);

    /// <summary>
    /// A null address is passed on as an empty string.
    /// </summary>
    static void Open(string url) => GameServices.Current.Links.OpenLink(url ?? "");
}
