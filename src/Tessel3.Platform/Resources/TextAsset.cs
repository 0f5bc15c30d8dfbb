/*
 * Holds a name and text fixed at construction, so callers can share one cached instance.
 */
namespace Tessel3.Platform;

/// <summary>A text resource.</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;
    public string Text { get; } = text;
}
