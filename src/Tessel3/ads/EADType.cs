namespace Tessel3;

/// <summary>The ad networks; only Gad and AU4399 have adapters in this game.</summary>
public enum EADType
{
    MotiveAds = 0,
    Admob = 1,
    Gad = 2,
    TT = 3,
    Yomob = 4,
    TopOn = 5,
    AU4399 = 6,
    None = 7,
}
