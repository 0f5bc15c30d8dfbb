using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>
/// Marks a short message drawn over the screen ("Purchase successful!"): the keyboard's focus ring lies on a
/// canvas above everything, so it hides while its target is under such a message and comes back after.
/// </summary>
public sealed class RingCover : Component
{
    protected override void OnEnable() => Engine.FindObjectOfType<KeyboardFocus>()?.AddCover(this);

    protected override void OnDisable() => Engine.FindObjectOfType<KeyboardFocus>()?.RemoveCover(this);
}
