using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>A short text that drifts up and hides itself after a given time; a new tip restarts both.</summary>
public class MessageTipUI : BasePanelUI
{
    public const float Drift = 120f;

    public Image? bgImage;
    public Text? content;
    public TweenPosition? tweenPos;

    private Vector2? _restAnchored;

    public void ShowTip(string tip, float _hideTime)
    {
        if (tweenPos is not null)
        {
            // The tween runs in world units, which follow the canvas: aim it from the bubble's resting place each time.
            var rect = tweenPos.GetComponent<RectTransform>();
            if (rect is not null)
            {
                _restAnchored ??= rect.AnchoredPosition;
                rect.AnchoredPosition = _restAnchored.Value;
            }
            tweenPos.From = tweenPos.Transform.Position;
            tweenPos.To = tweenPos.From + new Vector3(0, Drift, 0);
            tweenPos.ResetToBeginning();
            tweenPos.Duration = _hideTime;
            tweenPos.PlayForward();
        }
        Show();
        if (content is not null) content.Value = tip;
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), _hideTime);
    }
}
