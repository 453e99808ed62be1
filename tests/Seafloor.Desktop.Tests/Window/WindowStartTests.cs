using Seafloor.Desktop.Window;

namespace Seafloor.Desktop.Tests.Window;

/// <summary>The window opens on every screen that has one, and a screen it cannot use is one line and exit 1, never a crash.</summary>
public sealed class WindowStartTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private static string Program => Path.Combine(AppContext.BaseDirectory, "seafloor.dll");

    // A fresh server with no client resets when its first client leaves; a window library that
    // connects during that reset is turned away, and the window used to go on without a context.
    [XvfbFact]
    public void Starts_on_fresh_screens_that_reset_each_open_the_window()
    {
        const int starts = 16;
        var codes = new (int Code, string Err, string Folder)[starts];
        Parallel.For(0, starts, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            using var screen = new VirtualScreen(cookie: true, reset: true);
            var folder = Cli.ProgramRun.NewFolder();
            var (code, err, _) = screen.Run(Patience, "dotnet", [Program, "--data-dir", folder, "--mute", "--max-seconds", "0.001"]);
            codes[i] = (code, err, folder);
        });

        Assert.All(codes, c => Assert.True(c.Code == 0, $"exit {c.Code}: {c.Err}"));
        // The window's run names the driver it draws with, first in its log.
        var header = Hosting.RunHeaderTests.Log(codes[0].Folder)[0];
        Hosting.RunHeaderTests.NamesWhatRan(header, "");
        Assert.DoesNotContain("renderer none", header);
    }

    // Start-up timing waits on this line: once, on its own, however many frames follow it.
    [XvfbFact]
    public void The_first_frame_line_comes_once_and_alone_on_standard_output()
    {
        using var screen = new VirtualScreen();
        var folder = Cli.ProgramRun.NewFolder();

        var (code, err, output) = screen.Run(Patience, "dotnet", [Program, "--data-dir", folder, "--mute", "--max-seconds", "0.5", "--first-frame-line"]);

        Assert.True(code == 0, err);
        Assert.Equal(Seafloor.Desktop.Cli.WindowOptions.FirstFrameLine + "\n", output.ReplaceLineEndings("\n"));
    }

    [XvfbFact]
    public void A_display_without_GL_is_one_line_and_exit_1()
    {
        using var screen = new VirtualScreen(serverArgs: ["-extension", "GLX"]);
        var folder = Cli.ProgramRun.NewFolder();

        var (code, err, _) = screen.Run(Patience, "dotnet", [Program, "--data-dir", folder, "--mute", "--max-seconds", "1"]);

        Assert.Equal(1, code);
        Assert.Equal(GameWindow.NoDisplayLine, err.Trim());
        // The log keeps the window library's own reason for whoever looks into it.
        Assert.Contains("GLX", File.ReadAllText(Path.Combine(folder, "seafloor.log")));
    }

    [Theory]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("GLFW: Failed to initialize Window", true)]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", true)]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", true)]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", true)]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to create window", true)]
    // Side features a display may lack: the window still opens.
    [InlineData("GLFW: Error: 65544 Description: X11: RandR gamma ramp support seems broken", false)]
    [InlineData("GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position", false)]
    [InlineData("GLFW: Failed to determine Monitor to center Window", false)]
    [InlineData("GLFW: Error: x Description: y", false)]
    public void Only_a_failure_of_the_window_itself_ends_the_start(string message, bool fatal) =>
        Assert.Equal(fatal, WindowLibraryLog.MeansNoWindow(message));
}
