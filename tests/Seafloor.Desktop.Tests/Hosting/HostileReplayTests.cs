/*
 * Checks how replay files are read, along two paths. Refusals and warnings go through Replay,
 * which writes the text to a file, runs the program on it and hands back exit code, output and
 * errors. Folding, round trips and cut files are checked on RunRecording directly, by parsing
 * strings and comparing sessions, frames and events. One test starts the program itself, because
 * it needs control over the child's environment. Files and data folders live under _folder, which
 * the constructor creates and Dispose removes.
 */
using System.Runtime.Versioning;
using Seafloor.Desktop.Hosting;
using Seafloor.Desktop.Tests.Cli;

namespace Seafloor.Desktop.Tests.Hosting;

/// <summary>
/// Replays come attached to bug reports from anyone: a file made to hurt is refused in one line
/// naming its line, and nothing in it can make the game hold more than the file is worth.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class HostileReplayTests : IDisposable
{
    private const string Head = "seafloor replay 1\nversion 1.0.0\n";
    private readonly string _folder = ProgramRun.NewFolder();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each row of a theory gets a folder to
    /// itself.
    /// </summary>
    public HostileReplayTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Runs after each case. A folder that cannot be removed because of an IOException is left
    /// behind rather than failing a test that passed.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<string, string> Hostile => new()
    {
        { "seed 1\nads bogus\n", "line 4: ads 'bogus' is not one of on, off, nofill, fail" },
        { "ads 7\n", "line 3: ads '7' is not one of on, off, nofill, fail" },
        { "ads On\n", "line 3: ads 'On' is not one of" },
        { "seed 3 4\n", "line 3: 'seed 3 4' has more than 'seed' takes" },
        { "seed\n", "line 3: a value is missing or out of range" },
        { "seed 99999999999\n", "line 3: a value is missing or out of range" },
        { "seed 1\nseed 2\n", "line 4: a second 'seed' line" },
        { "version 2.0\n", "line 3: a second 'version' line" },
        { "from elsewhere\n", "line 3: from 'elsewhere' is neither headless nor window" },
        { "autoplay maybe\n", "line 3: 'maybe' is neither yes nor no" },
        { "start\nseed 3\n", "line 4: 'seed' after the run began" },
        { "start\nquit\nfile PlayerData.save AAAA\n", "line 5: 'file' after the run began" },
        { "file PlayerData.save !!!!\n", "line 3: a value is missing or out of range" },
        { "file PlayerData.save AAAA\nfile PlayerData.save AAAA\n", "line 4: a second file PlayerData.save" },
        { "start\nstart\n", "line 4: a start before the quit of the one before" },
        { "start\nquit extra\n", "line 4: 'quit extra' has more than 'quit' takes" },
        { "start\nsize 0 720\n", "line 4: a screen of 0×720" },
        { "start\nsize -5 720\n", "line 4: a value is missing or out of range" },
        { "start\nframe NaN\n", "line 4: a frame of NaN s" },
        { "start\nframe -0.01\n", "line 4: a value is missing or out of range" },
        { "start\nframe 0.02 x0\n", "line 4: a frame repeated '0' times" },
        { "start\nframe 0.02 x-5\n", "line 4: a value is missing or out of range" },
        { "start\nframe 0.02 x3 x4\n", "line 4: 'frame 0.02 x3 x4' has more than 'frame' takes" },
        { "start\nframe 0.02 x99999999999\n", "line 4: a value is missing or out of range" },
        { "start\nframe 0.02 x60000000\nframe x40000001\n", "line 5: more frames than a replay plays (100000000)" },
        { "start\nframe 0.02 0.03\n", "line 4: 'frame 0.02 0.03' is not a frame" },
        { "start\nframe 0.02 x2\n  key Accept\n", "line 5: an input event outside a single frame" },
        { "start\nframe 0.02\n  key 7\n", "line 5: 'key 7' is not an input event" },
        { "start\nframe 0.02\n  key Up,Down\n", "line 5: 'key Up,Down' is not an input event" },
        { "start\nframe 0.02\n  key None\n", "line 5: 'key None' is not an input event" },
        { "start\nframe 0.02\n  key Accept now\n", "line 5: 'key Accept now' has more than 'key' takes" },
        { "start\nframe 0.02\n  key Digit 12\n", "line 5: a digit key 12" },
        { "start\nframe 0.02\n  down 3\n", "line 5: a value is missing or out of range" },
        { "start\nframe 0.02\n  stick Infinity 0\n", "line 5: a position that is not a number on a screen" },
        { "start\nframe 0.02\n key Accept\n", "line 5: an input event is indented by two spaces" },
        { "start\nframe 0.02\nnext\n  key Accept\nnext\n", "line 7: a second 'next' before its frame" },
        { "remote-config file:///etc/passwd\n", "line 3: remote-config 'file:///etc/passwd' is not an http or https address" },
        { "start\nfetch bogus AA== - - posted\n", "line 4: fetch 'bogus' is not one of updated, unchanged, refused, failed" },
        { "start\nfetch updated eA== - - posted\n", "line 4: a served configuration without its body" },
        { "start\nfetch failed Gw== - - posted\n", "line 4: a fetch detail that is not a short line of plain text" },
        { "start\nfetch updated eA== v\u00e9 e30= posted\n", "line 4: 'v\\u00e9' is not a tag a server sends" },
        { "start\nfetch failed\n", "line 4: a value is missing or out of range" },
        { "start\nfetch failed eA== - - later\n", "line 4: 'later' is neither awaited nor posted" },
        // What the file says comes back escaped and short: it cannot write to the terminal.
        { "\u001b[2J\u001b]0;owned\u0007 x\n", "line 3: '\\u001b[2J\\u001b]0;owned\\u0007' is not something a replay holds" },
        { new string('a', 100) + "\n", "aaaa...' is not something a replay holds" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_replay_is_one_line_naming_its_line_and_exit_1(string body, string problem)
    {
        // Goes through the whole program rather than the parser alone, so the exit code and what
        // reaches each stream are tested along with the message.
        var (code, output, err) = Replay(Head + body);

        Assert.Equal(1, code);
        Assert.Equal(string.Empty, output);
        Assert.Contains(problem, err);
        // TrimEnd takes off the closing line break, which would otherwise count as a second, empty
        // line. A stack trace after the message would fail here.
        Assert.Single(err.TrimEnd().Split('\n'));
        // The raw escape character must be absent even when the body carried one; only its
        // spelled-out form may be printed.
        Assert.DoesNotContain('\u001b', err);
    }

    [Theory]
    [InlineData("version $(reboot)\n", "line 2: '$(reboot)' is not a version")]
    [InlineData("version 1.0.0\u001b[31m\n", "line 2: '1.0.0\\u001b[31m' is not a version")]
    public void A_version_that_is_not_one_is_refused(string header, string problem)
    {
        var (code, _, err) = Replay("seafloor replay 1\n" + header);
        Assert.Equal(1, code);
        Assert.Contains(problem, err);
        Assert.Single(err.TrimEnd().Split('\n'));
    }

    [Fact]
    public void A_line_too_long_to_be_a_replay_is_refused_without_reading_it_whole()
    {
        // 3 << 20 is 3145728 characters, a multiple of four, so the text is well-formed base64 and
        // its length is what gets the line refused.
        var (code, _, err) = Replay(Head + "file PlayerData.save " + new string('A', 3 << 20) + "\n");
        Assert.Equal(1, code);
        Assert.Contains("line 3: a line longer than", err);
    }

    [Fact]
    public void Repeated_frames_stay_folded_however_many_they_stand_for()
    {
        // Each of these lines once became thirty million frames in memory.
        var text = Head + "start\nframe 0.02 x30000000\nframe x30000000\nframe 0.03 x30000000\nquit\n";

        var recording = RunRecording.Parse(new StringReader(text));

        var session = Assert.Single(recording.Sessions);
        // The three lines stand for 30 + 30 + 30 million frames, which stays below the limit of
        // 100 million.
        Assert.Equal(90_000_000, session.FrameCount);
        // A "frame" without a time repeats the time before it, so the second line joins the first
        // as one entry of 60 million. The third has another time, 0.03, and opens a second entry.
        Assert.Equal(2, session.Frames.Count);
        Assert.Equal(60_000_000, session.Frames[0].Repeat);
    }

    [Fact]
    public void A_recording_written_and_read_again_is_the_same_run()
    {
        var recording = RunRecording.Parse(new StringReader(Head + "seed -4\nads nofill\nfrom window\nstart\nsize 800 600\nframe 0.0166666675 x3\n"
            + "frame 0.02\n  key Digit 3\n  stick 0.25 -1\nframe x2\nframe\nsize 1280 720\nframe\nquit\nstart\nframe 0.5\nquit\n"));

        // The line break is fixed so that the written text does not depend on the platform's own.
        var written = new StringWriter { NewLine = "\n" };
        recording.Write(written);
        var again = RunRecording.Parse(new StringReader(written.ToString()));

        Assert.Equal((-4, Seafloor.Services.Ads.AdsMode.NoFill, "window", "1.0.0"), (again.Seed, again.Ads, again.From, again.Version));
        // Each session's frames are copied to an array so that the comparison goes element by
        // element, over both sessions in order.
        Assert.Equal(recording.Sessions.Select(s => s.Frames.ToArray()), again.Sessions.Select(s => s.Frames.ToArray()));
        Assert.Equal(recording.Sessions.Select(s => s.Events.ToArray()), again.Sessions.Select(s => s.Events.ToArray()));
        // The first session adds up as 3 for the x3 line, 1 with its input, 2 for x2, then 1
        // before and 1 after the change of size.
        Assert.Equal(8, again.Sessions[0].FrameCount);
    }

    [Fact]
    public void Input_taken_before_a_frame_goes_with_that_frame_or_alone_where_the_file_is_cut()
    {
        // "next": a save was written between frames, on account of the input that follows.
        var recording = RunRecording.Parse(new StringReader(Head + "start\nframe 0.02\nnext\n  key Accept\nframe\nframe x2\nnext\n  key Digit 3\n"));

        var session = Assert.Single(recording.Sessions);
        // The text ends without a "quit", and that marks the session as cut.
        Assert.True(session.Cut);
        Assert.Equal(4, session.FrameCount);
        // The last "next" has no frame after it, so its input is kept in an entry repeated 0
        // times. The count above is therefore 1 + 1 + 2 + 0 = 4. The second frame carries an
        // event, which keeps it from folding with its neighbours though all have the same time.
        Assert.Equal([1, 1, 2, 0], session.Frames.Select(f => f.Repeat));
        Assert.Equal([0, 1, 0, 1], session.Frames.Select(f => f.EventCount));
        var written = new StringWriter { NewLine = "\n" };
        recording.Write(written);
        var again = RunRecording.Parse(new StringReader(written.ToString()));
        Assert.Equal(session.Frames, Assert.Single(again.Sessions).Frames);
        Assert.Equal(session.Events, again.Sessions[0].Events);
        // The cut must survive writing as well; a "quit" added by the writer would turn this into
        // a finished session.
        Assert.True(again.Sessions[0].Cut);
    }

    [Fact]
    public void A_file_cut_off_in_the_middle_of_a_line_replays_up_to_its_last_whole_line()
    {
        var recording = RunRecording.Parse(new StringReader(Head + "start\nframe 0.02 x5\nframe 0.03\n  key Acc"));

        var session = Assert.Single(recording.Sessions);
        // Five frames of 0.02 and one of 0.03. The last line has no line break, so it is dropped
        // instead of being refused as an unknown key, and the frame before it keeps no event.
        Assert.Equal(6, session.FrameCount);
        Assert.Empty(session.Events);
    }

    [Theory]
    [InlineData("version 0.9.0\n", "recorded by version 0.9.0, this is VERSION; it may play differently")]
    [InlineData("", "recorded by a version that did not write its number, this is VERSION;")]
    public void A_replay_of_another_version_plays_with_one_warning(string version, string warning)
    {
        var (code, output, err) = Replay("seafloor replay 1\n" + version + "seed 2\nstart\nframe 0.02 x30\nquit\n");

        Assert.True(code == 0, err);
        Assert.Contains("\"frames\":30", output);
        // Attribute arguments must be constants, so the rows say VERSION and the running build's
        // number is put in here. Single makes sure that the warning is the only line on the error
        // stream.
        Assert.Contains(warning.Replace("VERSION", GameVersion.Text), Assert.Single(err.TrimEnd().Split('\n')));
    }

    [Theory]
    [InlineData("--replay")]
    [InlineData("--monkey")]
    public async Task Without_a_data_folder_a_run_plays_in_a_private_folder_not_one_planted_in_the_temp_folder(string mode)
    {
        // Another user got there first: the shared name is a link to a folder of theirs.
        var temp = Path.Combine(_folder, "tmp");
        var theirs = Path.Combine(_folder, "theirs");
        Directory.CreateDirectory(temp);
        Directory.CreateDirectory(theirs);
        var name = mode == "--replay" ? "seafloor-replay" : "seafloor-monkey";
        File.CreateSymbolicLink(Path.Combine(temp, name), theirs);
        var file = Path.Combine(_folder, "run.replay");
        File.WriteAllText(file, Head + "seed 2\nstart\nframe 0.02 x30\nquit\n");
        string[] args = mode == "--replay" ? ["--replay", file] : ["--headless", "--monkey", "--seed", "1", "--max-seconds", "1", "--record", file];

        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "seafloor.dll"), .. args]) start.ArgumentList.Add(a);
        // On Unix, Path.GetTempPath follows TMPDIR. Setting it on the child alone sends that run
        // to the prepared folder and leaves the other tests' temp folder as it was.
        start.Environment["TMPDIR"] = temp;
        start.Environment.Remove("XDG_RUNTIME_DIR");
        using var game = System.Diagnostics.Process.Start(start)!;
        // Reading of the error stream starts before output is awaited. Were they read one after
        // the other, a child filling the unread pipe would block and neither side would get on.
        var errText = game.StandardError.ReadToEndAsync();
        var output = await game.StandardOutput.ReadToEndAsync();
        await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        var err = await errText;

        Assert.True(game.ExitCode == 0, err);
        // Anything written through the planted link would show up in this folder.
        Assert.Empty(Directory.EnumerateFileSystemEntries(theirs));
        if (mode == "--replay")
        {
            var dataDir = System.Text.Json.JsonDocument.Parse(output).RootElement.GetProperty("dataDir").GetString()!;
            var parent = Path.GetDirectoryName(dataDir)!;
            // The folder used must have the shared name plus a hyphen and a suffix, so the link's
            // bare name does not pass. The mode checked next is 0700: its owner alone may list,
            // enter or write.
            Assert.StartsWith(Path.Combine(temp, name) + "-", parent);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(parent));
        }
        else
        {
            // The link has no hyphen after its name and so does not match; the one match is the
            // folder that the run made.
            Assert.Single(Directory.EnumerateDirectories(temp, name + "-*"));
        }
    }

    /// <summary>
    /// File and data folder get a fresh name on each call, so no run meets a save left by another.
    /// </summary>
    private (int Code, string Out, string Err) Replay(string text)
    {
        var file = Path.Combine(_folder, $"{Guid.NewGuid():N}.replay");
        File.WriteAllText(file, text);
        return ProgramRun.Once("--replay", file, "--data-dir", Path.Combine(_folder, Guid.NewGuid().ToString("N")));
    }
}
