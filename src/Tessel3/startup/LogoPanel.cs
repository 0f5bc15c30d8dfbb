using Tessel3.Platform;

namespace Tessel3;

/// <summary>The opening scene: shows the logo for a while, then loads the game scene.</summary>
public sealed class LogoPanel : Component
{
    public float logoDurTime = 2f;
    public string NextScene = "Game";

    protected override void Start() => Invoke(nameof(LoadNextScene), logoDurTime);

    private void LoadNextScene() => Engine.LoadScene(NextScene);
}
