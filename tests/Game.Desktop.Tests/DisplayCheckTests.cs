/*
 * Checks how DisplayCheck sorts raylib's log lines into those that mean no window can open and
 * those that do not, and how it turns a fatal one into a single line for the user.
 */
namespace Game.Desktop.Tests;

public class DisplayCheckTests
{
    /// <summary>
    /// The line with 65544 also begins with "GLFW: Error" yet is not fatal, so that prefix alone
    /// cannot decide.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", true)]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :3", true)]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", true)]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("GLFW: Failed to initialize Window", true)]
    [InlineData("GLFW: Error: 65544 Description: X11: The DISPLAY environment variable is missing", false)]
    [InlineData("TEXTURE: [ID 3] Texture loaded successfully (1x1 | R8G8B8A8 | 1 mipmaps)", false)]
    public void Only_errors_that_leave_no_window_stop_the_start(string raylibLine, bool fatal) =>
        Assert.Equal(fatal, DisplayCheck.IsFatalWindowMessage(raylibLine));

    [Theory]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", "GLX: GLX extension not found", "OpenGL")]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :3", "X11: Failed to open display :3", "xvfb")]
    public void The_failure_is_one_line_with_the_cause_and_what_to_do(string raylibLine, string cause, string hint)
    {
        string line = DisplayCheck.WindowFailure(":3", raylibLine);
        // The cause is the text after "Description: ", so the error number does not come before it
        // in the message.
        Assert.StartsWith("cannot open a window on :3: " + cause, line);
        Assert.Contains(hint, line);
        Assert.DoesNotContain('\n', line);
    }
}
