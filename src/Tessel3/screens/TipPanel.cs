using System.Collections;
using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>"MessagePanel": a line of text that rises into place, holds a moment and closes itself.</summary>
public class TipPanel : BaseUIPanel
{
    public const float DefaultDur = 0.25f;
    public const float Drop = 75f;
    public const float Hold = 0.25f;

    public Text? Message;
    public float dur = DefaultDur;

    private Routine? _rise;
    private Vector3? _restWhileRising;

    public TipPanel()
    {
        uiLayer = eUILayer.Menu;
        unique = true;
    }

    public override void InitUI(object[]? initParams)
    {
        if (initParams is null) return;
        if (Message is not null) Message.Value = PanelParams.GetString(initParams, 0);
        dur = PanelParams.GetFloat(initParams, 1, DefaultDur);
        StopRoutine(_rise);
        _rise = StartRoutine(Rise());
    }

    private IEnumerator Rise()
    {
        var rest = Transform.Position;
        _restWhileRising = rest;
        float t = 0f;
        Transform.Position = rest - new Vector3(0, Drop, 0);
        while (t < dur && Transform.Position.Y <= rest.Y)
        {
            t += Time.DeltaTime;
            // The step grows with t, so the rise speeds up.
            Transform.Position += new Vector3(0, 150f * t * t / dur, 0);
            yield return null;
        }
        Transform.Position = rest;
        _restWhileRising = null;
        yield return Wait.Seconds(Hold);
        ShowUI();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Closed by name mid-rise: put it back, or the next push would take the lowered spot as its resting place.
        if (_restWhileRising is { } rest) Transform.Position = rest;
        _restWhileRising = null;
    }
}
