using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>
/// Marks the button a screen's keyboard focus starts on, where the largest button is not the one to start
/// on (the consent panel's agree button sits beside a refuse button of the same size).
/// </summary>
public sealed class DefaultFocus : Component;
