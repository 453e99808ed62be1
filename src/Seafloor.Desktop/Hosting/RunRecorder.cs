using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Services.StoreReview;

namespace Seafloor.Desktop.Hosting;

/// <summary>Takes down a run as it is played: every event the interface is handed, and every frame's time and screen.</summary>
public sealed class RunRecorder
{
    private readonly Action<long, InputEvent> _onDelivered;
    private RecordedSession? _session;
    private World? _world;
    private int _firstEvent;
    private long _lastFrame;

    public RunRecorder(RunRecording recording)
    {
        Recording = recording;
        _onDelivered = (_, e) => _session?.Events.Add(e);
    }

    public RunRecording Recording { get; }

    /// <summary>Notes the files the run starts from; called once, before the first start.</summary>
    public void TakeStartFiles(string folder) => ReadStartFiles(folder, Recording.StartFiles);

    /// <summary>The files each start of the game began from, in order (a broken rule is replayed from its own start).</summary>
    public List<SortedDictionary<string, byte[]>> SessionStartFiles { get; } = new();

    private static void ReadStartFiles(string folder, SortedDictionary<string, byte[]> into)
    {
        foreach (var name in RunRecording.StartFileNames)
        {
            var path = Path.Combine(folder, name);
            if (File.Exists(path) && new FileInfo(path).Length <= 1 << 20) into[name] = File.ReadAllBytes(path);
        }
    }

    /// <summary>The recording of the start now going on alone, from the files it began with.</summary>
    public RunRecording CurrentStartOnly()
    {
        var r = Recording;
        var only = new RunRecording
        {
            Version = r.Version, Seed = r.Seed, Ads = r.Ads, Autoplay = r.Autoplay, AdsCloseThemselves = r.AdsCloseThemselves,
            From = r.From, Monkey = r.Monkey, HostScreens = r.HostScreens,
        };
        foreach (var (name, bytes) in SessionStartFiles[^1]) only.StartFiles[name] = bytes;
        only.Sessions.Add(r.Sessions[^1]);
        return only;
    }

    public void BeginSession(World world)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        ReadStartFiles(world.DataFolder.PathUnchecked, files);
        SessionStartFiles.Add(files);
        _session = new RecordedSession();
        Recording.Sessions.Add(_session);
        _world = world;
        _firstEvent = 0;
        _lastFrame = world.Time.FrameCount;
        world.Ui.Delivered += _onDelivered;
    }

    /// <summary>After a displayed or headless frame; a call when no frame ran (the window closed) notes nothing.</summary>
    public void AfterFrame()
    {
        if (_session is null || _world is null || _world.Time.FrameCount == _lastFrame) return;
        _lastFrame = _world.Time.FrameCount;
        _session.AddFrame(_world.Time.UnscaledFrameTime, _world.Screen.Width, _world.Screen.Height, _firstEvent);
        _firstEvent = _session.Events.Count;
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
        if (_world is not null) _world.Ui.Delivered -= _onDelivered;
        _world = null;
        _session = null;
    }
}
