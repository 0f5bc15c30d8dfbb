using System.Numerics;

namespace Tessel3.Platform;

/// <summary>What a host offers a script: its engine and the inputs and captures the script can ask for.</summary>
public interface IScriptTarget
{
    Engine Engine { get; }
    /// <summary>A press and, a few milliseconds later, a release at a screen pixel (y down), through the input queue.</summary>
    void Click(Vector2 pixel);
    void PressKey(Key key);
    void Resize(int width, int height);
    /// <summary>Moves the window's top left corner to a desktop pixel; a host without a window has nothing to move.</summary>
    void Move(int x, int y) { }
    /// <summary>Writes a PNG of the next drawn frame to this exact path.</summary>
    void Screenshot(string path);
}
