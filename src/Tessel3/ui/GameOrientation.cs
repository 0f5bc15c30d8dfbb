namespace Olvane;

/// <summary>Which way the general camera sizer measures the screen's aspect ratio.</summary>
public enum GameOrientation
{
    Portrait = 0,
    Landscape = 1,
}
