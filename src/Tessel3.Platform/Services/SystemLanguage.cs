namespace Tessel3.Platform;

/// <summary>System languages as the platform names them.</summary>
public enum SystemLanguage
{
    Unknown, Chinese, ChineseSimplified, ChineseTraditional, English, Japanese, Korean,
    French, German, Spanish, Russian, Portuguese, Italian,
}

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }
