/*
 * Registers two start-up templates with the resource store and builds the consent panel's object
 * tree in code. Register only stores builder delegates under path-plus-name keys; the tree is made
 * when a template is instantiated. BuildPrivacyUI creates the panel component first, then the
 * visuals under a Root child, and finally hands the finished parts to the component's fields.
 */
using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>The templates of start-up: the consent panel and the legal pages.</summary>
public static class StartupTemplates
{
    public const string PrivacyNotice =
        "欢迎来到GameName！我们非常重视您的个人信息和隐私保护。在开始游戏之前，请您仔细阅读《隐私政策》和《用户协议》。" +
        "游戏中会展示广告，广告服务可能会读取设备信息。\n" +
        "点击“同意”即表示您已阅读并同意上述内容，您需要同意后才能开始游戏。";

    public static void Register(ResourceStore resources)
    {
        // The key is the panel path joined directly to the template name, so a lookup must use the
        // same joined string.
        resources.Register(UConst.UIPanelPath + PrivacyUI.TemplateName, new Template(PrivacyUI.TemplateName, BuildPrivacyUI));
        resources.Register(UConst.UIPanelPath + LegalPageUI.TemplateName, new Template(LegalPageUI.TemplateName, LegalPageTemplate.Build));
    }

    private static SceneObject BuildPrivacyUI(Engine engine)
    {
        var panelObj = new SceneObject(engine, PrivacyUI.TemplateName);
        var panelRect = panelObj.AddComponent<RectTransform>();
        panelRect.Stretch();
        var panel = panelObj.AddComponent<PrivacyUI>();

        // hidden until the gate shows it
        var root = Skin.FullRect(panelObj, "Root");
        // Only Root is switched off. The panel object above it stays active, so its component can
        // still run and turn Root on.
        root.SceneObject.SetActive(false);
        // Made before the card because later siblings draw on top; created after it, the dimming
        // would cover the card.
        Skin.FullScreenBlocker(root.SceneObject, "Blocker", UiTheme.Dim);

        var cardSize = new Vector2(640, 860);
        var card = Skin.Panel(root.SceneObject, "Card", cardSize);
        card.RaycastTarget = true;
        // a toast ("read the terms above ...") in the room under the card
        card.SceneObject.AddComponent<ToastPlace>().Under = true;
        Skin.Localized(Skin.Anchor(Skin.Label(card.SceneObject, "Title", "用户协议与隐私政策", UiTheme.HeadingSize, UiTheme.TextDark,
            size: new Vector2(560, 80)), UiAnchor.Top, new Vector2(0, -70)), "consent.title");
        // the player can read the notice in another language before answering
        Skin.Anchor(Skin.LanguageRow(card.SceneObject, "Languages", new Vector2(176, 72), 10), UiAnchor.Top, new Vector2(0, -150));

        var noticeRect = Skin.Rect(card.SceneObject, "PrivacyNotice", new Vector2(560, 420));
        Skin.Anchor(noticeRect, UiAnchor.Top, new Vector2(0, -220));
        var hyper = noticeRect.SceneObject.AddComponent<PrivacyHyperText>();
        hyper.fontSize = 30f;
        hyper.color = UiTheme.TextDark;

        var ok = Skin.Button(card.SceneObject, "PrivacyOK", "同意", ButtonStyle.Green, new Vector2(250, 100));
        Skin.Anchor(ok, UiAnchor.Bottom, new Vector2(140, 70));
        // the keyboard starts on agree, not on the refusal beside it
        ok.SceneObject.AddComponent<DefaultFocus>();
        var cancel = Skin.Button(card.SceneObject, "PrivacyCancel", "拒绝", ButtonStyle.Red, new Vector2(250, 100));
        // Centres at 140 and -140 lie 280 apart; with 250-wide buttons that leaves a gap of 30.
        Skin.Anchor(cancel, UiAnchor.Bottom, new Vector2(-140, 70));

        panel.rootRect = root;
        panel.hyperText = hyper;
        panel.hyperColor = UiTheme.Link;
        panel.privacyText = PrivacyNotice;
        panel.okButton = ok;
        // Found by child name, so renaming the button's Label object leaves this field null
        // without an error.
        panel.okText = ok.SceneObject.FindChild("Label")?.GetComponent<Text>();
        panel.cancelButton = cancel;
        panel.cancelText = cancel.SceneObject.FindChild("Label")?.GetComponent<Text>();
        return panelObj;
    }
}
