namespace Tessel3;

public static partial class UConst
{
    // legal pages of this build (the maker's site)
    public const string PrivacyUrl = "https://www.olvane.example/tessel3/privacy.html";
    public const string PrivacyUrl_Google = "https://www.olvane.example/tessel3/privacy-google.html";
    public const string UserAgreementUrl = "https://www.olvane.example/tessel3/user-agreement.html";
    // the second publisher keeps one combined document for both
    public const string PrivacyUrl_Brelm = "https://www.brelm.example/legal/tessel3.html";
    public const string UserAgreementUrl_Brelm = "https://www.brelm.example/legal/tessel3.html";
    /// <summary>Age-rating page of the maker's titles that have one; none is set for this game.</summary>
    public const string AgeTipUrl = "https://www.olvane.example/age-rating/";

    // settings of the run
    public const string Setting_Channel = "channel";
}
