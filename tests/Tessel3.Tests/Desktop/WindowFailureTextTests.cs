using Tessel3.Desktop;

namespace Tessel3.Tests.Desktop;

/// <summary>
/// The words for a window that cannot open, from raylib's reports, and the sentence a message box shows them in (the
/// Windows box itself cannot be shown here; its text is the same).
/// </summary>
public class WindowFailureTextTests
{
    [Theory]
    [InlineData("GLFW: Error: 65550 Description: X11: The DISPLAY environment variable is missing", 65550, "X11: The DISPLAY environment variable is missing", "no display")]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", 65542, "GLX: GLX extension not found", "no OpenGL 3.3")]
    [InlineData("GLFW: Error: 65543 Description: WGL: OpenGL 3.3 is not supported", 65543, "WGL: OpenGL 3.3 is not supported", "no OpenGL 3.3")]
    [InlineData("GLFW: Error: 65545 Description: GLX: No GLXFBConfigs returned", 65545, "GLX: No GLXFBConfigs returned", "no OpenGL 3.3")]
    [InlineData("GLFW: Failed to initialize GLFW", 0, null, "no display")]
    [InlineData("GLFW: Failed to initialize Window", 0, null, "no OpenGL 3.3")]
    // reports a window survives: a platform error of its own kind, a feature Wayland lacks, anything else
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to read EWMH property", 65544, "X11: Failed to read EWMH property", null)]
    [InlineData("GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position", 65548, "Wayland: The platform does not support setting the window position", null)]
    [InlineData("AUDIO: Failed to initialize playback device", 0, null, null)]
    [InlineData("GLFW: Error: x Description: y", 0, "y", null)]
    public void Raylibs_reports_say_what_is_missing_or_nothing(string report, int code, string? description, string? missing)
    {
        Assert.Equal((code, description), WindowFailure.SystemError(report));
        var said = WindowFailure.Missing(code, report);
        if (missing is null) Assert.Null(said);
        else Assert.Contains(missing, said);
    }

    [Theory]
    [InlineData("tessel3: the window could not be opened: no display", "The window could not be opened: no display")]
    [InlineData("tessel3: another Tessel 3 is already running", "Another Tessel 3 is already running")]
    [InlineData("already a sentence", "Already a sentence")]
    [InlineData("tessel3: ", "")]
    public void A_terminal_line_becomes_the_sentence_of_a_box(string line, string box) =>
        Assert.Equal(box, WindowFailure.BoxText(line));
}
