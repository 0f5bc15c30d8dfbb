using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>"SettingPanel": music and sound switches, the two legal links, and the language row.</summary>
public class SettingPanel : BaseUIPanel
{
    public Button? Back;
    /// <summary>Has no behaviour.</summary>
    public Button? Skin;
    public SceneObject? music;
    public SceneObject? sound;
    public Button? btnYs;
    public Button? btnYh;
    public bool Music = true;
    public bool Sound = true;
    /// <summary>The reduced-motion switch (kept in the preferences, see <see cref="Motion"/>).</summary>
    public SceneObject? motion;
    /// <summary>Plays the guided first level again.</summary>
    public Button? btnGuide;

    public SettingPanel()
    {
        uiLayer = eUILayer.Menu;
        unique = true;
    }

    protected override void Start()
    {
        Back?.OnClick.AddListener(BackToFront);
        music?.GetComponent<Button>()?.OnClick.AddListener(SetMusic);
        sound?.GetComponent<Button>()?.OnClick.AddListener(SetSound);
        motion?.GetComponent<Button>()?.OnClick.AddListener(SetReducedMotion);
        // the channel is read at the click
        btnYs?.OnClick.AddListener(() =>
        {
            if (Main.Instance.channelType != EChannelType.GooglePlay) Main.Instance.OpenPrivacyBrelm();
            else Main.Instance.OpenPrivacy();
        });
        btnYh?.OnClick.AddListener(() => Main.Instance.OpenUserAgreementBrelm());
        btnGuide?.OnClick.AddListener(() => Guide.Replay(Engine));
        if (Main.Instance.channelType == EChannelType.GooglePlay) btnYh?.SceneObject.SetActive(false);
    }

    public override void InitUI(object[]? initParams)
    {
        PopWithCover();
        InitMusicAndSound();
    }

    public void InitMusicAndSound()
    {
        var sounds = SoundManager.Instance;
        Music = sounds.MusicOpen;
        Sound = sounds.SoundOpen;
        ShowSwitch(music, Music);
        ShowSwitch(sound, Sound);
        ShowSwitch(motion, Motion.Reduced(Engine));
        Log.Info("Init sound " + (Sound ? "True" : "False"));
        Log.Info("Init Music " + (Music ? "True" : "False"));
    }

    public void SetMusic()
    {
        if (Music)
        {
            ShowSwitch(music, false);
            SoundManager.Instance.StopMusic();
        }
        else
        {
            ShowSwitch(music, true);
            SoundManager.Instance.ResumeMusic();
        }
        Music = !Music;
    }

    public void SetSound()
    {
        if (Sound)
        {
            ShowSwitch(sound, false);
            SoundManager.Instance.StopSound();
        }
        else
        {
            ShowSwitch(sound, true);
            SoundManager.Instance.ResumeSound();
        }
        Sound = !Sound;
    }

    public void SetReducedMotion()
    {
        bool reduced = !Motion.Reduced(Engine);
        Motion.SetReduced(Engine, reduced);
        ShowSwitch(motion, reduced);
    }

    public void BackToFront() => PopWithCover(CoverTiming.OverOneFrame, ShowUI);

    protected override void Update()
    {
        if (EscapePressed()) BackToFront();
    }

    /// <summary>
    /// The "on" picture is the switch's child 0 and the "off" picture is the on picture's own child 0, so
    /// the two are switched by their picture components: hiding the on object would hide the off one too.
    /// </summary>
    public static void ShowSwitch(SceneObject? toggle, bool on)
    {
        if (toggle is null || toggle.Transform.ChildCount == 0) return;
        var onObject = toggle.Transform.GetChild(0).SceneObject;
        if (onObject.GetComponent<Image>() is { } onImage) onImage.Enabled = on;
        if (onObject.Transform.ChildCount > 0 && onObject.Transform.GetChild(0).SceneObject.GetComponent<Image>() is { } offImage)
            offImage.Enabled = !on;
    }
}
