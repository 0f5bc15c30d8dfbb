using Tessel3.Platform;

namespace Tessel3;

/// <summary>Plays the "Button" sound for every button press, through the sound manager and under its switch.</summary>
public sealed class ButtonSounds : Component
{
    protected override void OnEnable() => Engine.Input.ButtonClicked += OnButton;

    protected override void OnDisable() => Engine.Input.ButtonClicked -= OnButton;

    private static void OnButton(Button button) => SoundManager.Instance.PlayAudio(UConst.Audio_Button, false, 1f);
}
