/*
 * Drives the build tools' command line in-process and judges it by exit code, captured error text
 * and the files left on disk. Each test prepares Info.plist in a temporary folder, calls Run with
 * that folder as the output, then reads back the folder and the error lines. xUnit builds a new
 * instance for each test case, so the folder and both writers start empty, and Dispose removes the
 * folder afterwards.
 */
using Seafloor.BuildTools.Cli;

namespace Seafloor.BuildTools.Tests.Cli;

public sealed class BuildToolsCommandLineTests : IDisposable
{
    private readonly string _output = Directory.CreateTempSubdirectory("seafloor-build-").FullName;
    private readonly StringWriter _stdout = new();
    private readonly StringWriter _stderr = new();

    public void Dispose() => Directory.Delete(_output, recursive: true);

    private string PlistPath => Path.Combine(_output, "Info.plist");

    private int Run(params string[] args) => BuildToolsCommandLine.Run(args, _stdout, _stderr);

    /// <summary>
    /// Dropping empty pieces removes the one after the last newline, so a message written with one
    /// line break counts as one line.
    /// </summary>
    private string[] ErrorLines() => _stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [InlineData("ios")]
    [InlineData("IOS")]
    public void An_ios_build_gets_the_tracking_description(string target)
    {
        File.WriteAllText(PlistPath, PlistText.Plain);

        Assert.Equal(0, Run("post-build", "--target", target, "--output", _output));

        var plist = PropertyList.Load(PlistPath);
        Assert.Equal(TrackingUsageStep.Description, plist.Root.GetString(TrackingUsageStep.Key));
        Assert.Equal("Seafloor", plist.Root.GetString("CFBundleName"));
    }

    [Fact]
    public void Running_twice_changes_nothing_more()
    {
        File.WriteAllText(PlistPath, PlistText.Plain);
        Run("post-build", "--target", "ios", "--output", _output);
        // The bytes after the first run are the baseline: the second run may rewrite the file, but
        // only with identical content.
        var once = File.ReadAllBytes(PlistPath);

        Assert.Equal(0, Run("post-build", "--target", "ios", "--output", _output));

        Assert.Equal(once, File.ReadAllBytes(PlistPath));
    }

    [Theory]
    [InlineData("android", true)]
    [InlineData("desktop", true)]
    [InlineData("android", false)]
    public void Other_builds_are_left_untouched(string target, bool withPlist)
    {
        // This text cannot be parsed, so a target that tried to read the plist would fail instead
        // of returning 0.
        if (withPlist) File.WriteAllText(PlistPath, "not even xml");
        // Keyed by path with the bytes as values, so an added, removed or altered file makes the
        // comparison fail.
        var before = Directory.GetFiles(_output).ToDictionary(f => f, File.ReadAllBytes);

        Assert.Equal(0, Run("post-build", "--target", target, "--output", _output));

        Assert.Equal(before, Directory.GetFiles(_output).ToDictionary(f => f, File.ReadAllBytes));
    }

    [Theory]
    [InlineData(null, "does not exist")]
    [InlineData("<plist><dict>", "not a readable property list")]
    [InlineData("<plist version=\"1.0\"><array/></plist>", "no top-level <dict>")]
    public void A_missing_or_broken_plist_fails_with_one_line_and_stays_as_it_was(string? content, string expected)
    {
        if (content is not null) File.WriteAllText(PlistPath, content);

        Assert.Equal(BuildToolsCommandLine.Failure, Run("post-build", "--target", "ios", "--output", _output));

        Assert.Contains(expected, Assert.Single(ErrorLines()));
        // When content is null both sides must be null, which shows that the failed run did not
        // create a plist.
        Assert.Equal(content, File.Exists(PlistPath) ? File.ReadAllText(PlistPath) : null);
        Assert.Equal(content is null ? 0 : 1, Directory.GetFileSystemEntries(_output).Length); // no half-written file left behind
    }

    [Theory]
    [InlineData("post-build --target mac --output OUT")]
    [InlineData("post-build --target ios --output /no/such/folder/anywhere")]
    [InlineData("post-build --output OUT")]
    [InlineData("post-build --target ios")]
    [InlineData("")]
    public void Bad_usage_names_the_problem_and_exits_with_two(string commandLine)
    {
        // Attribute arguments must be constants, so OUT stands for the temporary folder until
        // here. The empty command line splits into no arguments at all.
        var args = commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(a => a == "OUT" ? _output : a).ToArray();

        Assert.Equal(BuildToolsCommandLine.UsageError, Run(args));

        Assert.StartsWith("seafloor-buildtools: ", ErrorLines()[0]);
        // Frames of a .NET stack trace begin with this text, so a dumped exception would be
        // noticed.
        Assert.DoesNotContain("   at ", _stderr.ToString());
    }
}
