using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Seafloor.Engine.Core;
using Seafloor.Engine.Files;
using Seafloor.Engine.Ui;
using Seafloor.Services.RemoteConfig;
using Seafloor.Services.StoreReview;

namespace Seafloor.Desktop.Hosting;

/// <summary>
/// Takes down a run as it is played: every event the interface is handed, and every frame's
/// time and screen. With a file to write to, the run goes to it as it is played, handed to the
/// system at least every second and before every save or setting can reach the disk, so a run that
/// is killed, hung up on or loses its display leaves a replay up to its last flush, and that replay
/// reaches every save the run left behind.
/// </summary>
public sealed class RunRecorder : IDisposable
{
    private static readonly long FlushEvery = Stopwatch.Frequency;

    private readonly Action<long, InputEvent> _onDelivered;
    private readonly Action<RemoteAnswer> _onAnswered;
    private readonly Action<string> _onWriting;
    private readonly List<RemoteAnswer> _answers = new();
    private HttpRemoteConfigService? _tuning;
    private RecordedSession? _session;
    private World? _world;
    private int _firstEvent;
    private int _writtenEvents;
    private bool _nextWritten;
    private long _lastFrame;
    private FileStream? _file;
    private StreamWriter? _text;
    private RecordingWriter? _writer;
    private long _lastFlush;
    private int _mainThread;
    private TextWriter _stderr = TextWriter.Null;

    public RunRecorder(RunRecording recording)
    {
        Recording = recording;
        _onDelivered = (_, e) => _session?.Events.Add(e);
        _onAnswered = _answers.Add;
        _onWriting = _ => BeforeWrite();
    }

    public RunRecording Recording { get; }

    /// <summary>Notes the files the run starts from; called once, before the first start.</summary>
    public void TakeStartFiles(GameFolders folders) => ReadStartFiles(folders, Recording.StartFiles);

    /// <summary>
    /// Starts the recording's file with its header (and the start files taken), to be written
    /// as the run goes. Called before the first start, so a path that cannot be written is found
    /// before anything is played.
    /// </summary>
    /// <exception cref="IOException">The file cannot be made (a <see cref="NotARegularFileException"/> for a pipe or device).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public void WriteTo(string path, TextWriter stderr)
    {
        _stderr = stderr;
        var head = new StringWriter { NewLine = "\n" };
        new RecordingWriter(head).WriteHeader(Recording);
        _file = SafeFile.CreateGrowing(path, new UTF8Encoding(false).GetBytes(head.ToString()));
        // Large enough that a second of frames is one write; the writer hands it over whole lines at a time.
        _text = new StreamWriter(_file, new UTF8Encoding(false), bufferSize: 1 << 16) { AutoFlush = false, NewLine = "\n" };
        _writer = new RecordingWriter(_text);
        _lastFlush = Stopwatch.GetTimestamp();
    }

    /// <summary>Opens the --record file, if one is asked for, before anything is played; false (after one line) when it cannot be written.</summary>
    public bool StartWriting(string? path, TextWriter stderr)
    {
        if (path is null) return true;
        try
        {
            WriteTo(path, stderr);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"seafloor: --record {path} cannot be written: {e.Message}");
            return false;
        }
    }

    /// <summary>The files each start of the game began from, in order (a broken rule is replayed from its own start).</summary>
    public List<SortedDictionary<string, byte[]>> SessionStartFiles { get; } = new();

    private static void ReadStartFiles(GameFolders folders, SortedDictionary<string, byte[]> into)
    {
        foreach (var name in RunRecording.StartFileNames)
        {
            var folder = folders[GameFileHomes.FolderOf(name)];
            // Not moved to its folder yet (the game's first start since the folders split): where it still is.
            if (!File.Exists(Path.Combine(folder, name)) && File.Exists(Path.Combine(folders.Data, name))) folder = folders.Data;
            try
            {
                // Through the safe-file layer: a pipe or a link to a device in a start file's place
                // is left out at once (the game itself says what it makes of it), never read for ever.
                into[name] = SafeFile.ReadBounded(Path.Combine(folder, name), RunRecording.MaxStartFileBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                // Missing, too large, or not a file: the run starts without it, and so does its replay.
            }
        }
    }

    /// <summary>The recording of the start now going on alone, from the files it began with.</summary>
    public RunRecording CurrentStartOnly()
    {
        var r = Recording;
        var only = new RunRecording
        {
            Version = r.Version,
            Seed = r.Seed,
            Ads = r.Ads,
            Autoplay = r.Autoplay,
            AdsCloseThemselves = r.AdsCloseThemselves,
            From = r.From,
            Monkey = r.Monkey,
            HostScreens = r.HostScreens,
            RemoteConfig = r.RemoteConfig,
        };
        foreach (var (name, bytes) in SessionStartFiles[^1]) only.StartFiles[name] = bytes;
        only.Sessions.Add(r.Sessions[^1]);
        return only;
    }

    public void BeginSession(World world)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        ReadStartFiles(new GameFolders(world.Folders.Data.PathUnchecked, world.Folders.Config.PathUnchecked, world.Folders.Cache.PathUnchecked, world.Folders.State.PathUnchecked), files);
        SessionStartFiles.Add(files);
        _session = new RecordedSession();
        Recording.Sessions.Add(_session);
        _world = world;
        _firstEvent = 0;
        _writtenEvents = 0;
        _nextWritten = false;
        _lastFrame = world.Time.FrameCount;
        _mainThread = Environment.CurrentManagedThreadId;
        world.Ui.Delivered += _onDelivered;
        world.Files.Writing += _onWriting;
        // What the remote tuning answered is part of the run: its replay asks nobody.
        _answers.Clear();
        _tuning = world.Services.Find<IRemoteConfigService>() as HttpRemoteConfigService;
        if (_tuning is not null) _tuning.Answered += _onAnswered;
        _writer?.BeginSession();
        Flush();
    }

    /// <summary>After a displayed or headless frame; a call when no frame ran (the window closed) notes nothing.</summary>
    public void AfterFrame()
    {
        if (!NoteFrame() || _writer is null) return;
        if (Stopwatch.GetTimestamp() - _lastFlush >= FlushEvery) Flush();
    }

    /// <summary>
    /// A save or a setting is about to be written: what made it goes to the disk first. Most
    /// saves come in the middle of a frame (a level's end), and that frame is noted at once, its
    /// time, size and input being known from its start (the remote answers it takes arrive as it
    /// begins). A write between frames comes of the next frame's input or the bot's step before
    /// it: the file says so ("next", then the input so far), and a replay of a file cut there
    /// takes that step too. The quit's own writes need neither: a replay of a file that says
    /// "quit" ends with a quit too (a run killed in the middle of its quit leaves no "quit" line,
    /// and its replay stops short of those last writes).
    /// </summary>
    private void BeforeWrite()
    {
        if (_writer is null || _session is null || _world is null || Environment.CurrentManagedThreadId != _mainThread) return;
        if (!NoteFrame() && !_world.QuitRequested)
        {
            var events = CollectionsMarshal.AsSpan(_session.Events)[_writtenEvents..];
            if (!_nextWritten) _writer.Next();
            foreach (var e in events) _writer.Event(e);
            _nextWritten = true;
            _writtenEvents = _session.Events.Count;
        }
        Flush();
    }

    /// <summary>Notes the frame now running or just run, once; false when it is noted already.</summary>
    private bool NoteFrame()
    {
        if (_session is null || _world is null || _world.Time.FrameCount == _lastFrame) return false;
        _lastFrame = _world.Time.FrameCount;
        var seconds = _world.Time.UnscaledFrameTime;
        var width = _world.Screen.Width;
        var height = _world.Screen.Height;
        if (_answers.Count > 0)
        {
            foreach (var answer in _answers)
            {
                _writer?.Fetch(answer);
                _session.Fetches.Add((_session.FrameCount, answer));
            }
            _answers.Clear();
        }
        // Input written already after a "next" line belongs to this frame; the file has the rest.
        _writer?.Frame(seconds, width, height, CollectionsMarshal.AsSpan(_session.Events)[_writtenEvents..], afterNext: _nextWritten);
        _session.AddFrame(seconds, width, height, _firstEvent);
        _firstEvent = _writtenEvents = _session.Events.Count;
        _nextWritten = false;
        return true;
    }

    /// <summary>
    /// Lets the review store's answer (posted from a worker after a short real-time wait) arrive
    /// before the next frame, so a run and its replay see it at the same frame.
    /// </summary>
    public static void Settle(World world)
    {
        if (world.Services.Find<IStoreReview>() is SimulatedStoreReview review) review.WaitUntilPosted(TimeSpan.FromSeconds(10));
    }

    public void EndSession()
    {
        if (_world is not null)
        {
            _world.Ui.Delivered -= _onDelivered;
            _world.Files.Writing -= _onWriting;
        }
        if (_tuning is not null) _tuning.Answered -= _onAnswered;
        _tuning = null;
        if (_session is not null) _writer?.EndSession();
        Flush();
        _world = null;
        _session = null;
    }

    /// <summary>Hands what is written so far to the system: from here on a kill cannot take it.</summary>
    public void Flush()
    {
        if (_writer is null) return;
        _lastFlush = Stopwatch.GetTimestamp();
        try
        {
            _writer.Flush();
        }
        catch (IOException e)
        {
            // A full disk ends the recording, not the run: said once, and the run plays on.
            _stderr.WriteLine($"seafloor: the recording stopped: {e.Message}");
            Close();
        }
    }

    /// <summary>Ends the file (to the disk itself) after a last flush; the run's recording in memory stays.</summary>
    public void Dispose()
    {
        Flush();
        if (_file is not null)
        {
            try
            {
                _file.Flush(flushToDisk: true);
            }
            catch (IOException)
            {
            }
        }
        Close();
    }

    private void Close()
    {
        _writer = null;
        try
        {
            _text?.Dispose();
        }
        catch (IOException)
        {
        }
        _text = null;
        _file?.Dispose();
        _file = null;
    }
}
