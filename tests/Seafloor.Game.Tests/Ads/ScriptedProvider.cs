/*
 * Plays an ad provider for tests: both show methods end in Answer, which logs the call, keeps the
 * callbacks, then throws or returns the answer the test has set. The log list belongs to the
 * caller, so providers given the same list record their calls in one shared order. Callbacks are
 * stored but not invoked here; a test raises an outcome itself through LastCallbacks.
 */
using Seafloor.Game.Ads;

namespace Seafloor.Game.Tests.Ads;

/// <summary>A provider whose answers a test sets, recording what the facade asked of it.</summary>
internal sealed class ScriptedProvider : IAdsProvider
{
    private readonly List<string> _log;

    public ScriptedProvider(string name, List<string> log, bool accepts = false, bool rewardReady = false)
    {
        Name = name;
        _log = log;
        Accepts = accepts;
        RewardReady = rewardReady;
    }

    public string Name { get; }
    public bool Accepts { get; set; }
    public bool RewardReady { get; set; }
    public Exception? Throws { get; set; }
    public (Action<string>? Complete, Action<string>? Skipped, Action<string>? Failed) LastCallbacks { get; private set; }

    public bool TryShowInterstitial(Action<string>? onCompleteCallBack, Action<string>? onSkippedCallBack, Action<string>? onFailedCallBack) =>
        Answer("interstitial", onCompleteCallBack, onSkippedCallBack, onFailedCallBack);

    public bool TryShowRewardedAd(Action<string>? onCompleteCallBack, Action<string>? onSkippedCallBack, Action<string>? onFailedCallBack) =>
        Answer("rewarded", onCompleteCallBack, onSkippedCallBack, onFailedCallBack);

    public void Initialize(string? iosGameID, string? androidGameID) => _log.Add($"{Name}.Initialize({iosGameID}, {androidGameID})");

    public bool IsRewardAdLoaded()
    {
        _log.Add($"{Name}.IsRewardAdLoaded");
        return RewardReady;
    }

    private bool Answer(string kind, Action<string>? complete, Action<string>? skipped, Action<string>? failed)
    {
        _log.Add($"{Name}.{kind}");
        // Stored before the throw below, so a test can inspect the callbacks even when the call
        // fails.
        LastCallbacks = (complete, skipped, failed);
        if (Throws is not null) throw Throws;
        return Accepts;
    }
}
