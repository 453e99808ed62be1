using Seafloor.Engine.Hosting;

namespace Seafloor.Services.Tests.RemoteConfig;

public static class BackgroundWork
{
    /// <summary>
    /// Runs frames until <paramref name="done"/> holds. Between frames it waits, up to a generous
    /// limit, for a background service to post to the main thread, so no frame count or sleep
    /// guesses how long the network takes. A result that never comes fails within a minute in all,
    /// not after a wait for every frame.
    /// </summary>
    public static bool RunFramesUntil(this FrameLoop host, Func<bool> done, int maxFrames = 1000)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) break;
            if (host.World.MainThread.Pending == 0)
                SpinWait.SpinUntil(() => host.World.MainThread.Pending > 0, left < TimeSpan.FromSeconds(20) ? left : TimeSpan.FromSeconds(20));
            host.RunFrame();
        }
        return done();
    }
}
