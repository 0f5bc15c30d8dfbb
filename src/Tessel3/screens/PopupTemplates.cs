/*
 * Builds four small overlays and registers a builder for each under the path it is loaded by. The
 * message panel and the empty cover go under the default panel path, the box and the tip under the
 * path made from UIManager's names. The box and the tip have a second layout: an active outer root
 * carries the component, and an inner "Root" holding the visible parts starts hidden and is passed
 * on as rootRect.
 */
using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>Templates of the message panel, the empty cover, the message box and the message tip.</summary>
public static class PopupTemplates
{
    /// <summary>
    /// Composed from UIManager's own name constants, so the registered path follows a change of
    /// name there.
    /// </summary>
    public const string MessageBoxPath = UConst.UIPanelPath + UIManager.MessageBoxUIName;
    public const string MessageTipPath = UConst.UIPanelPath + UIManager.MessageTipUIName;

    public static void Register(ResourceStore store)
    {
        store.Register(UConst.UIDefaultPath + UConst.MessagePanel, new Template(UConst.MessagePanel, BuildMessagePanel));
        store.Register(UConst.UIDefaultPath + UConst.EmptyPanel, new Template(UConst.EmptyPanel, BuildEmptyPanel));
        store.Register(MessageBoxPath, new Template(UIManager.MessageBoxUIName, BuildMessageBox));
        store.Register(MessageTipPath, new Template(UIManager.MessageTipUIName, BuildMessageTip));
    }

    /// <summary>A dark rounded bubble above the middle; nothing in it catches presses, so the screen below stays usable.</summary>
    private static SceneObject BuildMessagePanel(Engine engine)
    {
        var root = Skin.StretchedRoot(engine, UConst.MessagePanel);
        var panel = root.AddComponent<TipPanel>();
        var bubble = Skin.Anchor(Skin.Frame(root, "Bubble", new Vector2(560, 120), UiTheme.ToastFill), UiAnchor.Center, new Vector2(0, 160));
        bubble.SceneObject.AddComponent<RingCover>();
        var message = Skin.Stretch(Skin.Label(bubble.SceneObject, "Message", "", UiTheme.HeadingSize, UiTheme.TextLight), 12f);
        message.Outline = true;
        panel.Message = message;
        return root;
    }

    /// <summary>Nothing to see: a transparent picture over the whole screen that takes every press.</summary>
    private static SceneObject BuildEmptyPanel(Engine engine)
    {
        // PlayPanel.OnApplicationPause tells this cover from a real screen by the template name,
        // so a panel with another name over the level would keep the game from pausing.
        var root = Skin.StretchedRoot(engine, UConst.EmptyPanel);
        var cover = root.AddComponent<Image>();
        cover.Color = Color.Clear;
        cover.RaycastTarget = true;
        root.AddComponent<EmptyPanel>();
        return root;
    }

    /// <summary>
    /// Laid out for two buttons: centred 150 either side of the middle and 240 wide, they leave 60
    /// between them and 40 to each edge of the 620 wide card. ShowMessageOneBtn hides the cancel
    /// button and moves OK to the middle; ShowMessageTwoBtn undoes both.
    /// </summary>
    private static SceneObject BuildMessageBox(Engine engine)
    {
        var root = Skin.StretchedRoot(engine, UIManager.MessageBoxUIName);
        var box = root.AddComponent<MessageBoxUI>();
        var shown = Skin.FullScreenBlocker(root, "Root", UiTheme.Dim);
        var card = Skin.Panel(shown.SceneObject, "Box", new Vector2(620, 440));
        box.contentText = Skin.Anchor(Skin.Label(card.SceneObject, "Content", "", UiTheme.BodySize, size: new Vector2(540, 220)),
            UiAnchor.Top, new Vector2(0, -40));
        // Both captions are only defaults. A null or empty caption passed to the box leaves the
        // text it already has, which may come from an earlier message.
        box.okButton = Skin.Anchor(Skin.Button(card.SceneObject, "OkButton", "确定", ButtonStyle.Green, new Vector2(240, 100)),
            UiAnchor.Bottom, new Vector2(MessageBoxUI.ButtonOffset, 40));
        // Relies on Skin.Button naming its caption child "Label"; without that child the build
        // would fail here with a null reference.
        box.okText = box.okButton.SceneObject.Find("Label")!.GetComponent<Text>();
        box.cancelButton = Skin.Anchor(Skin.Button(card.SceneObject, "CancelButton", "取消", ButtonStyle.Orange, new Vector2(240, 100)),
            UiAnchor.Bottom, new Vector2(-MessageBoxUI.ButtonOffset, 40));
        box.cancelText = box.cancelButton.SceneObject.Find("Label")!.GetComponent<Text>();
        // the keyboard starts on the answer that changes nothing (stay, keep playing)
        box.cancelButton.SceneObject.AddComponent<DefaultFocus>();
        box.rootRect = shown.Rect;
        shown.SceneObject.SetActive(false);
        return root;
    }

    private static SceneObject BuildMessageTip(Engine engine)
    {
        var root = Skin.StretchedRoot(engine, UIManager.MessageTipUIName);
        var tip = root.AddComponent<MessageTipUI>();
        var shown = Skin.FullRect(root, "Root");
        var bubble = Skin.Anchor(Skin.Frame(shown.SceneObject, "Bubble", new Vector2(520, 100), UiTheme.ToastFill), UiAnchor.Center, new Vector2(0, -220));
        tip.bgImage = bubble;
        bubble.SceneObject.AddComponent<RingCover>();
        tip.content = Skin.Stretch(Skin.Label(bubble.SceneObject, "Content", "", UiTheme.BodySize, UiTheme.TextLight), 10f);
        // The tween must sit on the bubble itself: ShowTip takes this object's anchored position
        // as the resting place and returns to it before each drift. Start, end and duration are
        // set there for every tip, so only the easing is chosen here.
        var tween = bubble.SceneObject.AddComponent<TweenPosition>();
        tween.EaseType = EaseType.Linear;
        tip.tweenPos = tween;
        tip.rootRect = shown;
        shown.SceneObject.SetActive(false);
        return root;
    }
}
