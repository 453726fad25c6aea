/*
 * Holds the game's identity as static fields, two of which are joined from others once, when the
 * type is initialized.
 */
namespace Cubrava;

/// <summary>Store identifiers and the web and mail addresses of the game.</summary>
public static class ApplicationTable
{
    public static string Identifier = "com.cubrava.game";
    public static string ProductName = "Cubrava";
    public static string CompanyName = "Cubrava";
    public static string iosAppID = "1000000001";
    public static string TermsURL = "https://www.cubrava.example/terms.html";
    public static string PrivacyURL = "https://www.cubrava.example/privacy.html";
    /// <summary>
    /// Static fields are initialized from top to bottom, so iosAppID must stay declared above this;
    /// assigning it later leaves this text unchanged.
    /// </summary>
    public static string AppleRateURL = "https://apps.apple.com/app/id" + iosAppID + "?ls=1&mt=8&action=write-review";
    /// <summary>
    /// A bare mail address with no scheme in front, unlike the page addresses above.
    /// </summary>
    public static string ContactUsURL = "support@cubrava.example";
    /// <summary>
    /// Joined once from Identifier, which must likewise stay above.
    /// </summary>
    public static string StoreRateURL = "market://details?id=" + Identifier;
}
