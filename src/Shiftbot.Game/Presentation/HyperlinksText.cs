namespace Shiftbot.Game.Presentation;

/// <summary>
/// Makes the links of a rich-text label clickable: a click on a link opens the web address named by the
/// link's identifier (an address without its scheme, e.g. <c>shiftbot.example.org/credits</c>).
/// </summary>
public class HyperlinksText : Behaviour, IPointerClickHandler
{
    /// <summary>Pages are always opened over https, whatever the identifier's author had in mind.</summary>
    public const string Scheme = "https://";

    public Text? textMessage;

    public void OnPointerClick(PointerEventData e)
    {
        if (!isActiveAndEnabled || !textMessage) return;
        int link = textMessage!.FindLinkAt(e.position);
        if (link < 0) return;
        OpenLinkAt(link);
    }

    /// <summary>
    /// Opens link <paramref name="index"/> of the text as a click on it would: the keyboard's and the pad's way to
    /// the links (a button per link presses this).
    /// </summary>
    public void OpenLinkAt(int index)
    {
        if (!isActiveAndEnabled || !textMessage) return;
        string id = textMessage!.GetLinkId(index);
        if (string.IsNullOrEmpty(id)) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Open link {0}", id));
        GameServices.Current.Links.OpenLink(Scheme + id);
    }
}
