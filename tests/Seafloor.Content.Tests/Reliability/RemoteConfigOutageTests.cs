using Seafloor.Content.Tests.Play;
using Seafloor.Engine.Device;
using Seafloor.Engine.Diagnostics;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Game.Tuning;
using Seafloor.Services.RemoteConfig;

namespace Seafloor.Content.Tests.Reliability;

/// <summary>
/// The whole game against a tuning server that is down, broken, stalled or pouring out 50 MB:
/// the first level is built when the consent panel hands over, on the cached tuning or the
/// built-in one; the fetch ends within the client's timeout with one warning; the bot then
/// plays the level through and the next one is built.
/// </summary>
public sealed class RemoteConfigOutageTests
{
    private static readonly TimeSpan ClientTimeout = TimeSpan.FromSeconds(1);

    // Half the server's minute-long stall, so a client that did not give up could not pass, and
    // time enough for an answer that comes while every core is busy with other work.
    private static readonly TimeSpan FetchDeadline = OutageServer.StallLength / 2;

    private const string CachedTuning = """{"levelInterval": 4, "startLevel": 3}""";

    public static TheoryData<Outage, bool, string> Outages()
    {
        var rows = new TheoryData<Outage, bool, string>();
        foreach (var cached in new[] { false, true })
        {
            rows.Add(Outage.Down, cached, "the server cannot be reached (ConnectionError)");
            rows.Add(Outage.ServerError, cached, "the server answered HTTP 500");
            rows.Add(Outage.Garbage, cached, "the body is not UTF-8 text");
            rows.Add(Outage.Stall, cached, "no answer within 1 s");
            rows.Add(Outage.HugeBody, cached, $"the body is {OutageServer.HugeBytes} bytes, more than the {HttpRemoteConfigService.MaxBodyBytes} allowed");
            rows.Add(Outage.HugeBodyUnannounced, cached, $"the body is more than the {HttpRemoteConfigService.MaxBodyBytes} bytes allowed");
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Outages))]
    public void The_first_level_comes_on_cached_or_built_in_tuning_and_play_goes_on(Outage outage, bool cached, string detail)
    {
        using var server = new OutageServer(outage);
        using var run = new GameRun(seed: 5);
        var cachePath = run.World.DataFolder.FilePath(RemoteConfigCacheFile.FileName);
        if (cached) RemoteConfigCacheFile.Write(cachePath, ConfigSnapshot.Parse(System.Text.Encoding.UTF8.GetBytes(CachedTuning), "\"c1\""));
        // Only the stall waits out the client's second; an answer that comes is given time to come
        // on a busy machine.
        var timeout = outage == Outage.Stall ? ClientTimeout : FetchDeadline - TimeSpan.FromSeconds(1);
        var service = new HttpRemoteConfigService(server.Address, cachePath, run.World.MainThread, run.World.Console, timeout);
        run.World.Quitting += service.Dispose;
        run.World.Services.Add<IRemoteConfigService>(service);
        run.World.Network = NetworkReachability.ReachableViaLocalAreaNetwork;
        FetchResponse? ended = null;
        service.FetchCompleted += r => ended = r;
        run.Autoplay = false;

        // The consent panel hands over at 1.5 s of game time whatever the fetch is doing; the
        // level is built a frame or two later.
        run.Host.RunSeconds(1.4);
        Assert.False(run.InGame);
        Assert.True(run.Host.RunUntil(() => run.InGame, (int)(0.3 / GameRun.Frame)), string.Join("\n", run.Problems()));
        Assert.Equal(60, Level.Instance!._consumableProducts.Count); // level one's built-in record
        Assert.NotNull(Level.Instance._playerInstantiated);

        Assert.True(WaitForFetch(run, () => ended is not null), $"the fetch had not ended {FetchDeadline.TotalSeconds} s after it began");
        Assert.Equal(FetchStatus.Failed, ended!.Status);
        Assert.Equal(detail, ended.Detail);
        if (outage != Outage.Down) Assert.True(server.Requests >= 1, "the server never saw the request");
        var config = RemoteConfigManager.Instance!;
        Assert.Equal(cached ? 4 : 1, config.levelInterval);
        Assert.Equal(cached ? 3 : 1, config.startLevel);
        Assert.Equal(24, config.consumeable!.productsConsumables.Count);

        run.Autoplay = true;
        Assert.True(run.Host.RunUntil(() => UIManager.Instance!.IsLevelCompletePanelOut, 20 * 60 * 20), "level one was never completed");
        Assert.True(run.Host.RunUntil(() => LevelManager.Instance!.currentLevelNumber == 1, 20 * 30), "level two was never built");
        Assert.Equal(71, Level.Instance!._consumableProducts.Count);

        Assert.Empty(run.Problems());
        var warnings = run.World.Console.Entries.Where(e => e.Level == ConsoleLevel.Warning).Select(e => e.Text).ToList();
        var held = cached ? "the cached values stay in use" : "no values are held";
        Assert.Equal([$"RemoteConfig: fetch failed, {detail}; {held}"], warnings);
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/>; between frames it waits for the next post to
    /// the main thread, up to the deadline, so game time does not race ahead of the network.
    /// </summary>
    private static bool WaitForFetch(GameRun run, Func<bool> done)
    {
        var deadline = DateTime.UtcNow + FetchDeadline;
        while (!done())
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) return false;
            if (run.World.MainThread.Pending == 0)
                SpinWait.SpinUntil(() => run.World.MainThread.Pending > 0, left);
            run.Host.RunFrame();
        }
        return true;
    }
}
