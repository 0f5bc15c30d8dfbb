namespace Tessel3.UI;

/// <summary>The four layers of the panel stack; the values index the layer containers and the open lists.</summary>
public enum eUILayer
{
    Background = 0,
    Menu = 1,
    Popup = 2,
    AlwaysOnTop = 3,
}
