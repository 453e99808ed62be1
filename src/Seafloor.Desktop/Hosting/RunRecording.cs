using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Seafloor.Engine.Files;
using Seafloor.Engine.Preferences;
using Seafloor.Engine.Ui;
using Seafloor.Game.State;
using Seafloor.Services.Ads;
using Seafloor.Services.RemoteConfig;

namespace Seafloor.Desktop.Hosting;

/// <summary>
/// A run as small readable text: how it was started (version, seed, ads, the files it found),
/// then per start of the game every frame's time, the screen size and the input events
/// delivered before it. Frames without input are folded ("frame 0.0166666675 x240"). Replayed
/// headless with the same start it reaches the same save, coins, level, analytics and log.
/// Players attach these to bug reports, so a file read here is a stranger's: every line is
/// checked, and what one can make the game hold or do is bounded.
/// </summary>
public sealed class RunRecording
{
    /// <summary>
    /// Parse compares the whole first line with this text, so changing it makes replays saved
    /// earlier unreadable.
    /// </summary>
    public const string Magic = "seafloor replay 1";

    /// <summary>A start file larger than this is not kept (the game reads none larger).</summary>
    public const int MaxStartFileBytes = 1 << 20;

    /// <summary>The largest replay read; a long window run is some megabytes an hour.</summary>
    public const long MaxBytes = 128L << 20;

    /// <summary>The most frames one file plays, repeats counted: some weeks of play at 60 frames a second.</summary>
    public const long MaxFrames = 100_000_000;

    /// <summary>The longest line: a start file in base64 and a little more.</summary>
    private const int MaxLineChars = MaxStartFileBytes / 3 * 4 + 1024;

    /// <summary>The data folder's files a run starts from, when they are there.</summary>
    public static readonly IReadOnlyList<string> StartFileNames = [GameManager.SaveName + GameSaver.FileExtension, PreferenceStore.FileName, RemoteConfigCacheFile.FileName];

    /// <summary>The game version that recorded the run; null in a file from before versions were written.</summary>
    public string? Version { get; set; } = GameVersion.Text;
    public int Seed { get; set; }
    public AdsMode Ads { get; set; } = AdsMode.On;
    public bool Autoplay { get; set; }
    public bool AdsCloseThemselves { get; set; } = true;
    public string From { get; set; } = "headless";
    /// <summary>
    /// The random player's seed, or null when it did not play; Write then leaves the line out and
    /// Parse leaves the null.
    /// </summary>
    public int? Monkey { get; set; }

    /// <summary>The remote tuning's address the run had (none: it played offline); a replay only names it, never asks it.</summary>
    public Uri? RemoteConfig { get; set; }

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

    public long FrameCount => Sessions.Sum(s => s.FrameCount);

    public static string AdsName(AdsMode mode) => mode switch
    {
        AdsMode.On => "on",
        AdsMode.Off => "off",
        AdsMode.NoFill => "nofill",
        AdsMode.Fail => "fail",
        _ => throw new ArgumentOutOfRangeException(nameof(mode)),
    };

    private static AdsMode ParseAds(string s) => s switch
    {
        "on" => AdsMode.On,
        "off" => AdsMode.Off,
        "nofill" => AdsMode.NoFill,
        "fail" => AdsMode.Fail,
        _ => throw new InvalidDataException($"ads {Quoted(s)} is not one of on, off, nofill, fail"),
    };

    public void Write(TextWriter w)
    {
        var writer = new RecordingWriter(w);
        writer.WriteHeader(this);
        foreach (var session in Sessions)
        {
            writer.BeginSession();
            var events = CollectionsMarshal.AsSpan(session.Events);
            long at = 0;
            var fetch = 0;
            foreach (var f in session.Frames)
            {
                if (f.Repeat == 0)
                {
                    // The steps before a frame the run did not live to play (a file cut after "next").
                    writer.Next();
                    foreach (var e in events.Slice(f.FirstEvent, f.EventCount)) writer.Event(e);
                    continue;
                }
                // A folded run of frames is split where an answer arrived within it.
                var left = f.Repeat;
                var first = true;
                while (left > 0)
                {
                    while (fetch < session.Fetches.Count && session.Fetches[fetch].Frame <= at) writer.Fetch(session.Fetches[fetch++].Answer);
                    var next = fetch < session.Fetches.Count ? session.Fetches[fetch].Frame : long.MaxValue;
                    var take = (int)Math.Min(left, next - at);
                    writer.Frame(f.Seconds, f.Width, f.Height, first ? events.Slice(f.FirstEvent, f.EventCount) : default, take);
                    first = false;
                    left -= take;
                    at += take;
                }
            }
            while (fetch < session.Fetches.Count) writer.Fetch(session.Fetches[fetch++].Answer);
            if (!session.Cut) writer.EndSession();
        }
        writer.Flush();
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

    /// <summary>Reads a replay file (a regular file of at most <see cref="MaxBytes"/>).</summary>
    /// <exception cref="FormatException">The text is not a recording; the message names the line.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static RunRecording Load(string path)
    {
        using var stream = SafeFile.OpenRead(path);
        if (stream.Length > MaxBytes) throw new FormatException($"{stream.Length} bytes is more than a replay holds ({MaxBytes >> 20} MiB)");
        using var reader = new StreamReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: false));
        return Parse(reader);
    }

    /// <exception cref="FormatException">The text is not a recording; the message names the line.</exception>
    /// <remarks>Each check throws <see cref="InvalidDataException"/> with what is wrong; the line number is put before it here.</remarks>
    public static RunRecording Parse(TextReader reader)
    {
        var r = new RunRecording { Version = null };
        var text = new StringBuilder();
        var number = 1;
        if (!ReadLine(reader, text, out _) || text.ToString() != Magic)
            throw new FormatException($"line 1: not a seafloor replay (expected \"{Magic}\")");
        var headers = new HashSet<string>(StringComparer.Ordinal);
        var started = false;
        RecordedSession? session = null;
        var width = 1280;
        var height = 720;
        var firstEvent = 0;
        float? pendingSeconds = null;
        float? lastSeconds = null;
        var pendingRepeat = 0;
        var afterNext = false;
        long frames = 0;
        void Flush()
        {
            if (pendingSeconds is not { } s) return;
            session!.AddFrame(s, width, height, firstEvent, pendingRepeat);
            pendingSeconds = null;
        }
        // A "next" whose frame never came: its input and steps alone (the run ended or was killed there).
        void EndNext()
        {
            if (!afterNext) return;
            session!.AddInputOnly(lastSeconds ?? 0, width, height, firstEvent);
            afterNext = false;
        }
        while (true)
        {
            number++;
            bool ended;
            try
            {
                if (!ReadLine(reader, text, out ended)) break;
            }
            catch (InvalidDataException e)
            {
                throw new FormatException($"line {number}: {e.Message}");
            }
            // A file cut short mid-line (the run was killed while writing) ends at its last whole line.
            if (!ended) break;
            var line = text.ToString();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            try
            {
                if (parts.Length == 0) throw new InvalidDataException("a line of only spaces");
                if (line.StartsWith("  ", StringComparison.Ordinal))
                {
                    if (!afterNext && (pendingSeconds is null || pendingRepeat > 1)) throw new InvalidDataException("an input event outside a single frame");
                    session!.Events.Add(ParseEvent(parts));
                    continue;
                }
                if (line[0] == ' ') throw new InvalidDataException("an input event is indented by two spaces");
                switch (parts[0])
                {
                    case "version" or "seed" or "ads" or "autoplay" or "ads-close-themselves" or "from" or "host-screens" or "monkey" or "remote-config":
                        if (started) throw new InvalidDataException($"'{parts[0]}' after the run began");
                        if (!headers.Add(parts[0])) throw new InvalidDataException($"a second '{parts[0]}' line");
                        Expect(parts, 2);
                        ParseHeader(r, parts[0], parts[1]);
                        break;
                    case "file":
                        if (started) throw new InvalidDataException("'file' after the run began");
                        Expect(parts, 2, 3);
                        if (!StartFileNames.Contains(parts[1])) throw new InvalidDataException($"{Quoted(parts[1])} is not a file a run starts from");
                        if (r.StartFiles.ContainsKey(parts[1])) throw new InvalidDataException($"a second file {parts[1]}");
                        var bytes = Convert.FromBase64String(parts.Length > 2 ? parts[2] : "");
                        if (bytes.Length > MaxStartFileBytes) throw new InvalidDataException($"{parts[1]} of {bytes.Length} bytes, more than a run starts from");
                        r.StartFiles[parts[1]] = bytes;
                        break;
                    case "start":
                        Expect(parts, 1);
                        if (session is not null) throw new InvalidDataException("a start before the quit of the one before");
                        started = true;
                        session = new RecordedSession();
                        lastSeconds = null;
                        break;
                    case "size":
                        Expect(parts, 3);
                        RequireSession(session);
                        Flush();
                        width = int.Parse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture);
                        height = int.Parse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture);
                        if (width < 1 || height < 1 || width > 16384 || height > 16384) throw new InvalidDataException($"a screen of {width}×{height}");
                        break;
                    case "next":
                        Expect(parts, 1);
                        RequireSession(session);
                        Flush();
                        if (afterNext) throw new InvalidDataException("a second 'next' before its frame");
                        afterNext = true;
                        firstEvent = session!.Events.Count;
                        break;
                    case "frame":
                        Expect(parts, 1, 3);
                        RequireSession(session);
                        Flush();
                        var at = 1;
                        if (parts.Length > at && !parts[at].StartsWith('x'))
                        {
                            lastSeconds = float.Parse(parts[at], NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture);
                            if (!(lastSeconds >= 0 && lastSeconds <= 1)) throw new InvalidDataException($"a frame of {lastSeconds.Value.ToString(CultureInfo.InvariantCulture)} s");
                            at++;
                        }
                        if (lastSeconds is not { } seconds) throw new InvalidDataException("the first frame does not say how long it is");
                        pendingSeconds = seconds;
                        // The input under a "next" line is this frame's.
                        if (!afterNext) firstEvent = session!.Events.Count;
                        afterNext = false;
                        pendingRepeat = 1;
                        if (parts.Length > at)
                        {
                            if (!parts[at].StartsWith('x') || parts.Length > at + 1) throw new InvalidDataException($"{Quoted(line)} is not a frame");
                            pendingRepeat = int.Parse(parts[at].AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture);
                            if (pendingRepeat < 1) throw new InvalidDataException($"a frame repeated {Quoted(parts[at][1..])} times");
                        }
                        frames += pendingRepeat;
                        if (frames > MaxFrames) throw new InvalidDataException($"more frames than a replay plays ({MaxFrames})");
                        break;
                    case "fetch":
                        Expect(parts, 6);
                        RequireSession(session);
                        Flush();
                        // The answer arrives at the beginning of the frame that follows.
                        session!.Fetches.Add((session.FrameCount, ParseFetch(parts)));
                        break;
                    case "quit":
                        Expect(parts, 1);
                        RequireSession(session);
                        Flush();
                        EndNext();
                        r.Sessions.Add(session!);
                        session = null;
                        break;
                    default:
                        throw new InvalidDataException($"{Quoted(parts[0])} is not something a replay holds");
                }
            }
            catch (Exception e) when (e is InvalidDataException or FormatException or IndexOutOfRangeException or OverflowException)
            {
                // Our own checks say what is wrong; the number and base64 readers only that something is.
                throw new FormatException($"line {number}: {(e is InvalidDataException ? e.Message : "a value is missing or out of range")}");
            }
        }
        if (session is not null)
        {
            // A recording cut short (the run was killed) still replays up to where it ends.
            Flush();
            EndNext();
            session.Cut = true;
            r.Sessions.Add(session);
        }
        return r;
    }

    private static void ParseHeader(RunRecording r, string name, string value)
    {
        switch (name)
        {
            case "version":
                if (value.Length > 64 || !value.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '+' or '_'))
                    throw new InvalidDataException($"{Quoted(value)} is not a version");
                r.Version = value;
                break;
            case "seed": r.Seed = int.Parse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture); break;
            case "ads": r.Ads = ParseAds(value); break;
            case "autoplay": r.Autoplay = ParseYesNo(value); break;
            case "ads-close-themselves": r.AdsCloseThemselves = ParseYesNo(value); break;
            case "from":
                r.From = value is "headless" or "window" ? value : throw new InvalidDataException($"from {Quoted(value)} is neither headless nor window");
                break;
            case "host-screens": r.HostScreens = ParseYesNo(value); break;
            case "monkey": r.Monkey = int.Parse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture); break;
            case "remote-config":
                if (value.Length > 2048 || !Uri.TryCreate(value, UriKind.Absolute, out var address) || !HttpRemoteConfigService.IsWebAddress(address))
                    throw new InvalidDataException($"remote-config {Quoted(value)} is not an http or https address");
                r.RemoteConfig = address;
                break;
        }
    }

    /// <summary>
    /// Reads one line into <paramref name="into"/>; false at the end of the text.
    /// <paramref name="ended"/> says whether a line break closed it (the last line of a cut file has none).
    /// </summary>
    private static bool ReadLine(TextReader reader, StringBuilder into, out bool ended)
    {
        into.Clear();
        ended = false;
        int c;
        while ((c = reader.Read()) >= 0)
        {
            if (c == '\n')
            {
                ended = true;
                if (into.Length > 0 && into[^1] == '\r') into.Length--;
                return true;
            }
            if (into.Length == MaxLineChars) throw new InvalidDataException($"a line longer than {MaxLineChars} characters");
            into.Append((char)c);
        }
        return into.Length > 0;
    }

    private static void Expect(string[] parts, int count) => Expect(parts, count, count);

    private static void Expect(string[] parts, int least, int most)
    {
        if (parts.Length < least) throw new InvalidDataException("a value is missing or out of range");
        if (parts.Length > most) throw new InvalidDataException($"{Quoted(string.Join(' ', parts))} has more than '{parts[0]}' takes");
    }

    /// <summary>"fetch STATUS DETAIL ETAG BODY HOW": the detail and body in base64, "-" for none; awaited or posted.</summary>
    private static RemoteAnswer ParseFetch(string[] p)
    {
        var status = p[1] switch
        {
            "updated" => FetchStatus.Updated,
            "unchanged" => FetchStatus.NotModified,
            "refused" => FetchStatus.Refused,
            "failed" => FetchStatus.Failed,
            _ => throw new InvalidDataException($"fetch {Quoted(p[1])} is not one of updated, unchanged, refused, failed"),
        };
        var detail = Encoding.UTF8.GetString(Convert.FromBase64String(p[2]));
        // It goes to the log as it stands: short, plain and printable, or not at all.
        if (detail.Length > 300 || !detail.All(c => c is >= ' ' and <= '~')) throw new InvalidDataException("a fetch detail that is not a short line of plain text");
        var etag = p[3] == "-" ? null : ETagText.IsSendable(p[3]) ? p[3] : throw new InvalidDataException($"{Quoted(p[3])} is not a tag a server sends");
        byte[]? body = null;
        if (p[4] != "-")
        {
            body = Convert.FromBase64String(p[4]);
            if (body.Length > HttpRemoteConfigService.MaxBodyBytes) throw new InvalidDataException($"a served configuration of {body.Length} bytes, more than a fetch takes");
        }
        if (status == FetchStatus.Updated && body is null) throw new InvalidDataException("a served configuration without its body");
        var awaited = p[5] switch
        {
            "awaited" => true,
            "posted" => false,
            _ => throw new InvalidDataException($"{Quoted(p[5])} is neither awaited nor posted"),
        };
        return new RemoteAnswer(status, detail, body, etag, awaited);
    }

    public static string FetchName(FetchStatus status) => status switch
    {
        FetchStatus.Updated => "updated",
        FetchStatus.NotModified => "unchanged",
        FetchStatus.Refused => "refused",
        _ => "failed",
    };

    private static void RequireSession(RecordedSession? session)
    {
        if (session is null) throw new InvalidDataException("a frame outside a start and a quit");
    }

    private static InputEvent ParseEvent(string[] p)
    {
        switch (p[0])
        {
            case "move": Expect(p, 3); return InputEvent.Move(Vector(p));
            case "down": Expect(p, 3); return InputEvent.Down(Vector(p));
            case "up": Expect(p, 3); return InputEvent.Up(Vector(p));
            case "stick": Expect(p, 3); return InputEvent.Stick(Vector(p));
            case "device-key": Expect(p, 2); return InputEvent.DeviceKey(DeviceCode(p[1]));
            case "device-button": Expect(p, 2); return InputEvent.DeviceButton(DeviceCode(p[1]));
            case "wheel": Expect(p, 2); return InputEvent.Wheel(WheelNotches(p[1]));
            case "key" when p.Length > 1 && p[1] == nameof(InputKey.Digit):
                Expect(p, 3);
                var digit = int.Parse(p[2], NumberStyles.None, CultureInfo.InvariantCulture);
                if (digit > 9) throw new InvalidDataException($"a digit key {digit}");
                return InputEvent.Digit(digit);
            case "key" when p.Length > 1 && IsKeyName(p[1]) && Enum.TryParse<InputKey>(p[1], ignoreCase: false, out var key)
                                       && key is not InputKey.None and not InputKey.Digit && Enum.IsDefined(key):
                Expect(p, 2);
                return InputEvent.Press(key);
            default:
                throw new InvalidDataException($"{Quoted(string.Join(' ', p))} is not an input event");
        }
    }

    /// <summary>A key or button as the window codes it: a small whole number.</summary>
    private static int DeviceCode(string s)
    {
        var code = int.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture);
        if (code > MaxDeviceCode) throw new InvalidDataException($"a device code {code}");
        return code;
    }

    private const int MaxDeviceCode = 65535;

    /// <summary>A wheel's turn in one frame: a few notches either way, never zero.</summary>
    private static int WheelNotches(string s)
    {
        var notches = int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        if (notches == 0 || Math.Abs(notches) > MaxWheelNotches) throw new InvalidDataException($"a wheel turn of {notches}");
        return notches;
    }

    private const int MaxWheelNotches = 100;

    // Enum.TryParse takes numbers ("7") and lists ("Up,Down") too; a replay names its keys.
    private static bool IsKeyName(string s) => s.Length > 0 && s.All(char.IsAsciiLetter);

    private static Vector2 Vector(string[] p)
    {
        var x = float.Parse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture);
        var y = float.Parse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture);
        if (!float.IsFinite(x) || !float.IsFinite(y) || MathF.Abs(x) > 1e6f || MathF.Abs(y) > 1e6f) throw new InvalidDataException("a position that is not a number on a screen");
        return new Vector2(x, y);
    }

    /// <summary>A piece of the file as the one line shows it: short, with control and non-ASCII characters escaped.</summary>
    private static string Quoted(string s)
    {
        var excerpt = Services.RemoteConfig.TextExcerpt.Of(s);
        var close = excerpt.LastIndexOf('"');
        return "'" + excerpt[1..close] + excerpt[(close + 1)..] + "'";
    }

    private static bool ParseYesNo(string s) => s switch
    {
        "yes" => true,
        "no" => false,
        _ => throw new InvalidDataException($"{Quoted(s)} is neither yes nor no"),
    };
}
