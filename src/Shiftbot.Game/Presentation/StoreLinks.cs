namespace Shiftbot.Game.Presentation;

/// <summary>
/// The web pages the game sends the player to: its own store page, the studio's page and the store
/// pages of the studio's other titles. Secure addresses only; the link layer refuses anything but http(s).
/// </summary>
public static class StoreLinks
{
    /// <summary>The game's own store page (rate panel, rate buttons).</summary>
    public const string StorePage = "https://apps.shiftbot.example.org/store/shiftbot";

    /// <summary>The studio's page in the store.</summary>
    public const string DeveloperPage = "https://apps.shiftbot.example.org/store/developer/shiftbot-studio";

    /// <summary>The privacy policy.</summary>
    public const string PrivacyPolicy = "https://apps.shiftbot.example.org/privacy";

    public const string OtherTitle1 = "https://apps.shiftbot.example.org/store/sky-courier";
    public const string OtherTitle2 = "https://apps.shiftbot.example.org/store/harbour-rush";
    public const string OtherTitle3 = "https://apps.shiftbot.example.org/store/mech-arena";
    public const string OtherTitle4 = "https://apps.shiftbot.example.org/store/night-rider";

    /// <summary>The store's details page of an app by its identifier (forced update). https, never a store-app scheme: the link layer refuses those.</summary>
    public static string AppDetails(string identifier) =>
        "https://apps.shiftbot.example.org/store/details?id=" + Uri.EscapeDataString(identifier ?? "");
}
