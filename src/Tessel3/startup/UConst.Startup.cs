namespace Tessel3;

public static partial class UConst
{
    // legal documents of this build: pages shipped in each language (see LegalPages), or full addresses
    public const string PrivacyUrl = "privacy.html";
    public const string PrivacyUrl_Google = "privacy-google.html";
    public const string UserAgreementUrl = "user-agreement.html";
    // the second publisher keeps one combined document for both, each link opening its own section
    public const string PrivacyUrl_Brelm = "legal.html#privacy";
    public const string UserAgreementUrl_Brelm = "legal.html#agreement";
    /// <summary>The start screen's age-rating notice.</summary>
    public const string AgeTipUrl = "age-rating.html";

    // settings of the run
    public const string Setting_Channel = "channel";
}
