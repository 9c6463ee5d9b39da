/*
 * Checks how GraphicsProbe.Judge turns a child process's log lines and exit code into a finding: a
 * problem text, null when there is none, and a flag for a driver that is too old. Each row of Ends
 * holds the log as one string, which the theory splits before it compares both fields of the
 * result. The rows are plain data, so they can describe drivers and crashes that the machine
 * running the tests does not have.
 */
namespace Quillora.Desktop.Tests.Hosting;

public sealed class GraphicsProbeTests
{
    /// <summary>
    /// Leaves out the "ready" line: a row adds it for a child that got through, or uses this alone
    /// for one that ended after naming a good version.
    /// </summary>
    const string Good = "log     > Renderer: llvmpipe (LLVM 15.0.6, 256 bits)|log     > Version:  4.5 (Core Profile) Mesa 22.3.6";

    // (what the child said, lines split at |; how it ended; the problem or null; named too old)
    public static TheoryData<string, int, string?, bool> Ends => new()
    {
        { Good + "|ready", 0, null, false },
        { "log     > Version:  3.3 (Core Profile) Mesa 21.0|ready", 0, null, false },
        { "log     > Renderer: llvmpipe|log     > Version:  2.1 Mesa 22.3.6|ready", 0, "found OpenGL 2.1 Mesa 22.3.6 on llvmpipe", true },
        { "log     > Version:  3.2 Mesa 22.3.6", 139, "found OpenGL 3.2 Mesa 22.3.6", true },
        { "log GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", 139,
            "the driver gave no OpenGL 3.3 context (GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig) and a test window crashed (signal 11)", false },
        // A Wine server without a display.
        { "log GLFW: Error: 65544 Description: Win32: Failed to create helper window: Success.", unchecked((int)0xC0000602),
            "the window system gave no test window (GLFW: Error: 65544 Description: Win32: Failed to create helper window: Success.) and a test window crashed (exception 0xC0000602)", false },
        { Good, 139, "found OpenGL 4.5 (Core Profile) Mesa 22.3.6 on llvmpipe (LLVM 15.0.6, 256 bits), but a test window crashed (signal 11)", false },
        { "log Initializing raylib 5.5", unchecked((int)0xC0000005), "a test window crashed (exception 0xC0000005) before the driver named its OpenGL version", false },
        { Good, 1, "found OpenGL 4.5 (Core Profile) Mesa 22.3.6 on llvmpipe (LLVM 15.0.6, 256 bits), but a test window crashed (exit code 1)", false },
        { "", 0, "a test window could not be opened before the driver named its OpenGL version", false },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void The_childs_words_and_end_tell_whether_opengl_33_can_be_had(string said, int exitCode, string? problem, bool tooOld)
    {
        // Dropping empty entries makes the "" row a child that said nothing, not one that logged
        // an empty line.
        var finding = GraphicsProbe.Judge(said.Split('|', StringSplitOptions.RemoveEmptyEntries), exitCode);
        Assert.Equal(problem, finding.problem);
        Assert.Equal(tooOld, finding.tooOld);
    }
}
