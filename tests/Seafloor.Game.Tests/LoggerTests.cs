/*
 * Checks the text, level and context of the console entry that a single Logger call leaves. Logger
 * is handed no console, so the ScratchWorld field has to exist before the call. xUnit builds a new
 * instance of the class for each case, so Assert.Single sees the entry of that case alone.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Game.Tests.State;

namespace Seafloor.Game.Tests;

public sealed class LoggerTests : IDisposable
{
    private readonly ScratchWorld _scratch = new();

    public void Dispose() => _scratch.Dispose();

    [Theory]
    [InlineData("message", "abc", "LOG: abc", ConsoleLevel.Info)]
    [InlineData("error", "abc", "ERROR: abc", ConsoleLevel.Error)]
    [InlineData("message", "", "LOG: ", ConsoleLevel.Info)]
    [InlineData("error", "", "ERROR: ", ConsoleLevel.Error)]
    [InlineData("message", null, "LOG: ", ConsoleLevel.Info)]
    [InlineData("error", null, "ERROR: ", ConsoleLevel.Error)]
    public void Prefixed_lines_go_to_the_console_at_their_level(string operation, string? msg, string line, ConsoleLevel level)
    {
        if (operation == "error") Logger.LogError(msg);
        else Logger.LogMessage(msg);

        var entry = Assert.Single(_scratch.World.Console.Entries);
        Assert.Equal(line, entry.Text);
        Assert.Equal(level, entry.Level);
        Assert.Null(entry.Context);
    }

    [Theory]
    [InlineData("Ads", "loaded", "Ads: loaded")]
    [InlineData("Ads", null, "Ads: ")]
    [InlineData(null, "loaded", ": loaded")]
    public void A_message_about_an_object_names_it_and_carries_it_as_context(string? objectName, string? msg, string line)
    {
        // A null name means no object at all, not an object without a name: the line then begins
        // with the bare separator, as in ": loaded", and the context must be null.
        var src = objectName is null ? null : new SceneObject(objectName);

        Logger.LogMessage(src, msg);

        var entry = Assert.Single(_scratch.World.Console.Entries);
        Assert.Equal(line, entry.Text);
        Assert.Equal(ConsoleLevel.Info, entry.Level);
        Assert.Same(src, entry.Context);
    }
}
