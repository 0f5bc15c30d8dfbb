namespace Tessel3.UI;

/// <summary>When a panel's pop routine opens and closes the empty cover.</summary>
public enum CoverTiming
{
    /// <summary>A frame from now the cover is opened and closed again in the same step.</summary>
    OneFrameLater,
    /// <summary>The cover is opened at once and lies over the screen for one frame.</summary>
    OverOneFrame,
}
