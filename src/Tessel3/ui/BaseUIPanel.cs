using System.Collections;
using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>Base of every screen panel opened and closed by name through <see cref="CanvasManager"/>.</summary>
public class BaseUIPanel : Component
{
    protected eUILayer uiLayer = eUILayer.Menu;
    protected bool unique = true;
    protected bool canDestroy;

    public eUILayer UILayer => uiLayer;
    public bool IsUnique => unique;
    public bool CanDestroy => canDestroy;

    /// <summary>The panel name the manager created this instance under; the key of its cache stack.</summary>
    public string? UITemplateName { get; set; }

    /// <summary>Seconds spent as the top Menu panel since the last push.</summary>
    public float PanelActiveShowTime { get; set; }

    /// <summary>Called on every push, after the panel has been activated; null when the caller passed nothing.</summary>
    public virtual void InitUI(object[]? initParams) { }

    /// <summary>Closes the panel for reuse (the name is historical).</summary>
    public virtual void ShowUI() => CanvasManager.OpenSelf(this, false);

    /// <summary>
    /// The pop routine of a screen that does not animate: the empty cover is opened and closed by name, for the
    /// side effects the panel stack gives that; <paramref name="then"/> runs right after the cover closes.
    /// </summary>
    protected Routine PopWithCover(CoverTiming timing = CoverTiming.OneFrameLater, Action? then = null) =>
        StartRoutine(CoverSteps(timing, then));

    /// <summary>Covers this panel's routines pushed and have yet to close (an opening and a closing can overlap).</summary>
    private int _coversHeld;

    private IEnumerator CoverSteps(CoverTiming timing, Action? then)
    {
        if (timing == CoverTiming.OneFrameLater) yield return null;
        CanvasManager.PushPanel(UConst.EmptyPanel, null);
        _coversHeld++;
        if (timing == CoverTiming.OverOneFrame) yield return null;
        ReleaseCover();
        then?.Invoke();
    }

    private void ReleaseCover()
    {
        if (_coversHeld == 0) return;
        _coversHeld--;
        CanvasManager.ShowPanel(UConst.EmptyPanel);
    }

    /// <summary>
    /// A panel closed while its cover is up (the pause screen that a won level closes in its first frame) ends
    /// the routine that would have closed the cover: the panel closes it, or the cover would lie over the end
    /// card for good and take every press.
    /// </summary>
    protected override void OnDisable()
    {
        while (_coversHeld > 0) ReleaseCover();
    }

    /// <summary>
    /// True on the frame Escape goes down while this panel is the top screen (and no page is read over it). The
    /// press is consumed, so the screen that comes up next does not take it as well.
    /// </summary>
    protected bool EscapePressed() =>
        CanvasManager.GetCurrentPanelByLayer(eUILayer.Menu) == this && Engine.Input.GetKeyDown(Key.Escape) && ReadingPage.Shown(Engine) is null
        && Engine.Input.ConsumeKey(Key.Escape);

    public void UpdatePanelActiveTime(float delta) => PanelActiveShowTime += delta;

    public void ResetPanelActiveTime() => PanelActiveShowTime = 0f;
}
