/*
 * Holds a recorded run in memory and turns it into line-based text and back. Write puts out header
 * lines, then for each session a "start" line, its "size" and "frame" lines with indented event
 * lines, and "quit"; Parse reads the same grammar, so the two must change together. Sizes and
 * frame times are written only when they change, so a line can depend on the ones before it. A
 * session keeps its events in one list, and each frame marks its slice of it by first index and
 * count. RunRecorder fills a recording during play, and ReplayRunner gets one from Parse.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Seafloor.Engine.Platform;
using Seafloor.Engine.Ui;

namespace Seafloor.Desktop.Hosting;

/// <summary>
/// A run as small readable text: how it was started (seed, ads, the files it found), then per
/// start of the game every frame's time, the screen size and the input events delivered before
/// it. Frames without input are folded ("frame 0.0166666675 x240"). Replayed headless with the
/// same start it reaches the same save, coins, level, analytics and log.
/// </summary>
public sealed class RunRecording
{
    /// <summary>
    /// Parse compares the whole first line with this text, so changing it makes replays saved
    /// earlier unreadable.
    /// </summary>
    public const string Magic = "seafloor replay 1";

    /// <summary>The data folder's files a run starts from, when they are there.</summary>
    public static readonly string[] StartFileNames = ["PlayerData.save", "preferences.json", "RemoteConfigCache.json"];

    public int Seed { get; set; }
    public string Ads { get; set; } = "on";
    public bool Autoplay { get; set; }
    public bool AdsCloseThemselves { get; set; } = true;
    public string From { get; set; } = "headless";
    /// <summary>
    /// The random player's seed, or null when it did not play; Write then leaves the line out and
    /// Parse leaves the null.
    /// </summary>
    public int? Monkey { get; set; }

    /// <summary>Whether the run had the host's own screens (the pause menu, the review sheet) over the game.</summary>
    public bool HostScreens { get; set; }
    /// <summary>
    /// Ordinal order keeps the "file" lines in the same sequence whatever order the files were
    /// added in.
    /// </summary>
    public SortedDictionary<string, byte[]> StartFiles { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// In the order the game was started. RunRecorder adds a session when it begins, so the last
    /// one may still be growing.
    /// </summary>
    public List<RecordedSession> Sessions { get; } = new();

    /// <summary>
    /// Counts played frames, not lines: a line folded as "x240" adds 240. It is summed anew on each
    /// call.
    /// </summary>
    public int FrameCount => Sessions.Sum(s => s.Frames.Count);

    public void Write(TextWriter w)
    {
        w.WriteLine(Magic);
        w.WriteLine("# Attach this file to a bug report: `seafloor --replay FILE` plays the run again, headless.");
        w.WriteLine("seed " + Seed.ToString(CultureInfo.InvariantCulture));
        w.WriteLine("ads " + Ads);
        w.WriteLine("autoplay " + YesNo(Autoplay));
        w.WriteLine("ads-close-themselves " + YesNo(AdsCloseThemselves));
        w.WriteLine("from " + From);
        w.WriteLine("host-screens " + YesNo(HostScreens));
        if (Monkey is { } m) w.WriteLine("monkey " + m.ToString(CultureInfo.InvariantCulture));
        foreach (var (name, bytes) in StartFiles) w.WriteLine($"file {name} {Convert.ToBase64String(bytes)}");
        foreach (var session in Sessions)
        {
            w.WriteLine("start");
            // No real size is -1 and NaN equals nothing, so the first frame of each session writes
            // both its size and its time. Parse relies on that time, as it forgets the last one at
            // "start".
            var width = -1;
            var height = -1;
            var seconds = float.NaN;
            var frames = session.Frames;
            for (var i = 0; i < frames.Count; i++)
            {
                var f = frames[i];
                if (f.Width != width || f.Height != height)
                {
                    width = f.Width;
                    height = f.Height;
                    w.WriteLine($"size {width} {height}");
                }
                var repeat = 1;
                // Only frames without events fold, because an indented event line belongs to the
                // single frame above it. Five equal empty frames from i = 3 give repeat = 5; i
                // then moves on by 4 below and by 1 in the loop, to 8.
                if (f.EventCount == 0)
                    while (i + repeat < frames.Count && frames[i + repeat] is { EventCount: 0 } next
                           && next.Seconds == f.Seconds && next.Width == width && next.Height == height) repeat++;
                // A frame as long as the one before says only "frame" (every frame, headless).
                var time = f.Seconds == seconds ? "" : " " + Number(f.Seconds);
                seconds = f.Seconds;
                w.WriteLine(repeat > 1 ? $"frame{time} x{repeat}" : "frame" + time);
                // The two leading spaces are what tells Parse that the line is an event and not a
                // keyword.
                for (var k = 0; k < f.EventCount; k++) w.WriteLine("  " + Format(session.Events[f.FirstEvent + k]));
                i += repeat - 1;
            }
            w.WriteLine("quit");
        }
    }

    public void Save(string path)
    {
        // The fixed line ending and invariant culture make the same recording give the same text
        // on every platform.
        var text = new StringWriter(CultureInfo.InvariantCulture) { NewLine = "\n" };
        Write(text);
        // Atomic, through a temporary name of its own: a link planted beside it is never written through.
        SafeFile.WriteAllText(path, text.ToString());
    }

    /// <exception cref="FormatException">The text is not a recording; the message names the line.</exception>
    public static RunRecording Parse(TextReader reader)
    {
        // A header line that is absent leaves the property's default standing, such as "on" for
        // the ads.
        var r = new RunRecording();
        var line = reader.ReadLine();
        var number = 1;
        if (line != Magic) throw new FormatException($"line 1: not a seafloor replay (expected \"{Magic}\")");
        RecordedSession? session = null;
        // Unlike the frame time, the size is not reset at "start": a session without a "size" line
        // takes over the last one read.
        var width = 1280;
        var height = 720;
        var firstEvent = 0;
        // A frame is held here until the next "size", "frame" or "quit" line or the end of the
        // text, because its events follow it and their count is not known before.
        float? pendingSeconds = null;
        float? lastSeconds = null;
        var pendingRepeat = 0;
        // Turns the held frame into recorded ones and does nothing when none is held. If 4 events
        // were there when the frame line came and 6 are there now, the frame gets FirstEvent 4 and
        // EventCount 2.
        void Flush()
        {
            if (pendingSeconds is not { } s) return;
            session!.Frames.Add(new RecordedFrame(s, width, height, firstEvent, session.Events.Count - firstEvent));
            // Counts from 1 because the first of the repeats was added just above; "x240" adds 239
            // more here, all without events.
            for (var k = 1; k < pendingRepeat; k++) session.Frames.Add(new RecordedFrame(s, width, height, session.Events.Count, 0));
            pendingSeconds = null;
        }
        while ((line = reader.ReadLine()) is not null)
        {
            // Counted before blank and comment lines are skipped, so the number in an error
            // message matches the file.
            number++;
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            try
            {
                // Tested on the raw line, since the trimmed parts no longer show the indent.
                if (line.StartsWith("  ", StringComparison.Ordinal))
                {
                    // A held frame exists only inside a session, so passing this check also means
                    // that session is not null.
                    if (pendingSeconds is null || pendingRepeat > 1) throw new FormatException("an input event outside a single frame");
                    session!.Events.Add(ParseEvent(parts));
                    continue;
                }
                switch (parts[0])
                {
                    case "seed": r.Seed = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture); break;
                    case "ads": r.Ads = parts[1]; break;
                    case "autoplay": r.Autoplay = ParseYesNo(parts[1]); break;
                    case "ads-close-themselves": r.AdsCloseThemselves = ParseYesNo(parts[1]); break;
                    case "from": r.From = parts[1]; break;
                    case "host-screens": r.HostScreens = ParseYesNo(parts[1]); break;
                    case "monkey": r.Monkey = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture); break;
                    case "file":
                        // ReplayRunner joins this name to its data folder, so a name off the list,
                        // such as one with a path in it, must not get through.
                        if (Array.IndexOf(StartFileNames, parts[1]) < 0) throw new FormatException($"'{parts[1]}' is not a file a run starts from");
                        // An empty file is written with nothing after its name, which leaves only
                        // two parts here and reads back as zero bytes.
                        r.StartFiles[parts[1]] = Convert.FromBase64String(parts.Length > 2 ? parts[2] : "");
                        break;
                    case "start":
                        if (session is not null) throw new FormatException("a start before the quit of the one before");
                        session = new RecordedSession();
                        lastSeconds = null;
                        break;
                    case "size":
                        RequireSession(session);
                        // Must come before the new size is read: the held frame was played at the
                        // old one, and Flush uses the current width and height.
                        Flush();
                        width = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
                        height = int.Parse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture);
                        if (width < 1 || height < 1 || width > 16384 || height > 16384) throw new FormatException($"a screen of {width}×{height}");
                        break;
                    case "frame":
                        RequireSession(session);
                        Flush();
                        // Time and repeat are both optional: "frame", "frame 0.02", "frame x240"
                        // and "frame 0.02 x240" are all read. Without a time, the last one in this
                        // session is used again.
                        var at = 1;
                        if (parts.Length > at && !parts[at].StartsWith('x'))
                        {
                            lastSeconds = float.Parse(parts[at], NumberStyles.Float, CultureInfo.InvariantCulture);
                            // Written as a negated range so that NaN, which fails both
                            // comparisons, is refused too.
                            if (!(lastSeconds >= 0 && lastSeconds <= 1)) throw new FormatException($"a frame of {parts[at]} s");
                            at++;
                        }
                        if (lastSeconds is not { } seconds) throw new FormatException("the first frame does not say how long it is");
                        pendingSeconds = seconds;
                        firstEvent = session!.Events.Count;
                        // NumberStyles.None takes digits only, so a sign or a space after the x is
                        // an error.
                        pendingRepeat = parts.Length > at && parts[at].StartsWith('x')
                            ? int.Parse(parts[at].AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture) : 1;
                        // Each repeat becomes an entry in the frame list, so the upper bound
                        // limits what one short line can add.
                        if (pendingRepeat < 1 || pendingRepeat > 100_000_000) throw new FormatException($"a frame repeated {parts[at]} times");
                        break;
                    case "quit":
                        RequireSession(session);
                        Flush();
                        r.Sessions.Add(session!);
                        session = null;
                        break;
                    default:
                        throw new FormatException($"'{parts[0]}' is not something a replay holds");
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException)
            {
                // A missing value shows up as an index out of range: "size 1280" has no parts[2].
                // Both that and a number too large for its type get the general wording, while a
                // FormatException keeps its own message.
                throw new FormatException($"line {number}: {(e is FormatException ? e.Message : "a value is missing or out of range")}");
            }
        }
        if (session is not null)
        {
            // A recording cut short (the run was killed) still replays up to where it ends.
            Flush();
            r.Sessions.Add(session);
        }
        return r;
    }

    private static void RequireSession(RecordedSession? session)
    {
        if (session is null) throw new FormatException("a frame outside a start and a quit");
    }

    /// <summary>
    /// Reads what Format writes. Digit has its own arm because a number follows it. Enum.TryParse
    /// also accepts plain numbers, so IsDefined turns away those that match no key.
    /// </summary>
    private static InputEvent ParseEvent(string[] p) => p[0] switch
    {
        "move" => InputEvent.Move(Vector(p)),
        "down" => InputEvent.Down(Vector(p)),
        "up" => InputEvent.Up(Vector(p)),
        "stick" => InputEvent.Stick(Vector(p)),
        "key" when p[1] == nameof(InputKey.Digit) => InputEvent.Digit(int.Parse(p[2], NumberStyles.Integer, CultureInfo.InvariantCulture)),
        "key" when Enum.TryParse<InputKey>(p[1], ignoreCase: false, out var key) && key is not InputKey.None and not InputKey.Digit && Enum.IsDefined(key)
            => InputEvent.Press(key),
        _ => throw new FormatException($"'{string.Join(' ', p)}' is not an input event"),
    };

    private static Vector2 Vector(string[] p)
    {
        var x = float.Parse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture);
        var y = float.Parse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture);
        // float.Parse accepts "NaN" and "Infinity", which are refused here before they can reach
        // the interface as a position.
        if (!float.IsFinite(x) || !float.IsFinite(y)) throw new FormatException("a position that is not a number");
        return new Vector2(x, y);
    }

    /// <summary>Exact, so a replayed stick or pointer is the very value recorded.</summary>
    public static string Format(InputEvent e) => e.Kind switch
    {
        InputKind.PointerMove => "move " + Pair(e.Position),
        InputKind.PointerDown => "down " + Pair(e.Position),
        InputKind.PointerUp => "up " + Pair(e.Position),
        InputKind.Stick => "stick " + Pair(e.Position),
        _ => e.Key == InputKey.Digit ? "key Digit " + e.Number.ToString(CultureInfo.InvariantCulture) : "key " + e.Key,
    };

    private static string Pair(Vector2 v) => Number(v.X) + " " + Number(v.Y);

    /// <summary>
    /// "R" gives text that parses back to the same float, so replayed frame times and positions do
    /// not drift from the recorded ones.
    /// </summary>
    private static string Number(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static string YesNo(bool b) => b ? "yes" : "no";

    /// <summary>
    /// Only the exact lower-case words that YesNo writes are accepted; Parse adds the line number
    /// to the error.
    /// </summary>
    private static bool ParseYesNo(string s) => s switch
    {
        "yes" => true,
        "no" => false,
        _ => throw new FormatException($"'{s}' is neither yes nor no"),
    };
}
