using Seafloor.Engine.Core;
using Seafloor.Engine.Files;
using Seafloor.Game.State;

namespace Seafloor.Game.Tests.State;

/// <summary>The save written behind the frames reads, while the disk is still busy, as it will be once written.</summary>
public sealed class SaveWrittenBehindTests : IDisposable
{
    private const string Name = "PlayerData";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "seafloor-test-" + Guid.NewGuid().ToString("N"));
    private readonly ManualResetEventSlim _diskBusy = new();
    private readonly ManualResetEventSlim _diskFree = new();
    private readonly World _world;

    public SaveWrittenBehindTests() =>
        _world = new World(new WorldOptions { DataFolder = _folder, WriteLogFile = false, WriteFilesBehind = true, WriteFile = Disk });

    // The first write behind the frames is held in the middle until the disk is let go.
    private void Disk(string path, byte[] bytes)
    {
        if (!_diskBusy.IsSet)
        {
            _diskBusy.Set();
            _diskFree.Wait();
        }
        SafeFile.WriteAllBytes(path, bytes);
    }

    public void Dispose()
    {
        _diskFree.Set();
        _world.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void A_load_while_a_newer_save_waits_its_turn_reads_the_newer_save()
    {
        GameSaver.Save(Name, new SaveRecord { gameCoins = 1, currentLevelNumber = 1 });
        _world.Files.Write(Path.Combine(_folder, "other.json"), "{}"u8.ToArray(), _ => { });
        _diskBusy.Wait();
        var (path, bytes) = GameSaver.Encode(Name, new SaveRecord { gameCoins = 2, currentLevelNumber = 1 });
        _world.Files.Write(path, bytes, _ => { });

        // The disk is let go once the load waits for it, or after a load that did not wait.
        var loading = Thread.CurrentThread;
        using var loaded = new ManualResetEventSlim();
        var letGo = new Thread(() =>
        {
            SpinWait.SpinUntil(() => loaded.IsSet || loading.ThreadState.HasFlag(ThreadState.WaitSleepJoin));
            _diskFree.Set();
        })
        { IsBackground = true };
        letGo.Start();
        var record = GameSaver.Load<SaveRecord>(Name);
        loaded.Set();
        letGo.Join();

        Assert.Equal(2, record?.gameCoins);
    }
}
