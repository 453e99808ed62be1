/*
 * Registers one manager per world, starts the analytics services its settings provide for, and
 * forwards game events to both services. OnCreated designates the manager first, then reads
 * SettingsAA and asks each settings record to start its own service. The loaded settings and the
 * problems already reported live in AnalyticsRunState, so they outlast a single manager. Track
 * methods go through TrackLevelEvent or TrackGameStateEvent where one parameter is enough, and
 * call Vendor and Sdk directly otherwise.
 */
using System.Globalization;
using Seafloor.Engine.Core;
using Seafloor.Services.Analytics;

namespace Seafloor.Game.Analytics;

/// <summary>
/// Starts the analytics services and sends every tracked moment to both of them: first the
/// engine vendor's analytics service, then the event-analytics SDK. The settings decide only
/// which services are started; the track operations send regardless.
/// </summary>
public sealed partial class AnalyticsManager : Component
{
    public static AnalyticsManager? Instance => World.Designated<AnalyticsManager>();

    /// <summary>The settings resource, loaded on first use and kept for the run; null when there is none.</summary>
    public static AnalyticSettings? SettingsAA
    {
        get
        {
            var run = World.Current?.Services.Get<AnalyticsRunState>();
            // Only settings that did load end the search here; after a missing or failed load the
            // next read tries again.
            if (run?.Settings is { } kept) return kept;
            AnalyticSettings? loaded = null;
            // RequireCurrent sits inside the try as well, so any exception from finding the world
            // or loading becomes a logged error and a null result.
            try
            {
                loaded = AnalyticSettings.Load(World.RequireCurrent().Resources);
            }
            catch (Exception e)
            {
                Logger.LogError("Error getting Settings in InitAPI: " + e.Message);
            }
            if (run is not null) run.Settings = loaded;
            return loaded;
        }
    }

    protected override void OnCreated()
    {
        if (Instance is null)
        {
            // Designation has to come before the providers start: the vendor record looks up
            // Instance to own its start routine and throws when there is none.
            World.Designate(this);
            World.KeepAcrossSceneLoads(SceneObject);
        }
        else
        {
            World.DestroyAtEndOfFrame(this);
        }

        // A manager without settings (or without one record) still tracks; it only starts less.
        var settings = SettingsAA;
        if (settings is null)
        {
            ReportOnce($"Analytics settings \"{AnalyticSettings.ResourcePath}\" are missing; no analytics service is started");
        }
        else
        {
            // Both start results are ignored. The vendor record returns false even after starting
            // its routine, so false does not mean failure. A disabled record starts nothing and
            // reports nothing; only a missing one is reported.
            if (settings.VeloraAnalyticsSettings is { } velora) velora.TryInitializeProvider();
            else ReportOnce("Analytics settings have no VeloraAnalyticsSettings record; the vendor analytics service is not started");
            if (settings.FirebaseAnalyticsSettings is { } firebase) firebase.TryInitializeProvider();
            else ReportOnce("Analytics settings have no FirebaseAnalyticsSettings record; the event-analytics SDK is not started");
        }
        Logger.LogMessage(this, "Enabled Analytics plugins");
    }

    private void ReportOnce(string problem)
    {
        // Add returns false for a text already in the set, so each distinct message is logged once
        // per run, even if another manager meets the same problem.
        if (World.Services.Get<AnalyticsRunState>().ReportedSettingsProblems.Add(problem)) Logger.LogError(problem);
    }

    /// <summary>
    /// Looked up on each use, so no reference is held from one event to the next.
    /// </summary>
    private IVendorAnalyticsService Vendor => World.Services.Require<IVendorAnalyticsService>();

    private IEventAnalyticsSdk Sdk => World.Services.Require<IEventAnalyticsSdk>();

    public void TrackCustomEvent(string eventName, int eventValue)
    {
        // The value becomes part of the event name and no parameters are sent: "Coins" with 5 is
        // logged as "Coins_5". Invariant formatting keeps the name the same on every device
        // language.
        var name = eventName + "_" + eventValue.ToString(CultureInfo.InvariantCulture);
        Vendor.CustomData(name);
        Sdk.LogEvent(name);
    }

    public void TrackLevelComplete(string levelNumber, string levelScore)
    {
        Vendor.CustomData("LevelComplete", new Dictionary<string, object>(2)
        {
            ["LevelNumber"] = levelNumber,
            ["LevelScore"] = levelScore,
        });
        Sdk.LogEvent("LevelComplete",
            new EventParameter("LevelNumber", levelNumber),
            new EventParameter("LevelScore", levelScore));
    }

    public void TrackLevelStarted(string levelNumber) => TrackLevelEvent("LevelStarted", levelNumber);

    public void TrackInterstitialADRequestedEvent(string levelNumber) => TrackLevelEvent("InterstitialAdRequested", levelNumber);

    public void TrackRewardedADRequestedEvent(string levelNumber) => TrackLevelEvent("RewardedAdRequested", levelNumber);

    public void TrackInterstitialADCompletedEvent(string levelNumber) => TrackLevelEvent("InterstitialAdCompleted", levelNumber);

    public void TrackInterstitialADSkippedEvent(string levelNumber) => TrackLevelEvent("InterstitialAdSkipped", levelNumber);

    public void TrackRewardedADShownEvent(string parameter) => TrackGameStateEvent("RewardedAdShown", "fb_game_state", parameter);

    public void TrackRewardedADCompletedEvent(string parameter) => TrackGameStateEvent("RewardedAdCompleted", "fb_game_state", parameter);

    public void TrackRewardedADSkippedEvent(string gameState) => TrackGameStateEvent("RewardedAdSkipped", "fb_game_state", gameState);

    // Analytics consumers read this one under "gb_game_state"; the name stays as they know it.
    public void TrackRewardedADFailedEvent(string gameState) => TrackGameStateEvent("RewardedAdFailed", "gb_game_state", gameState);

    /// <summary>
    /// Both services get the same event name and the same "LevelNumber" key, so level "7" started
    /// arrives as "LevelStarted" with "7" on each side.
    /// </summary>
    private void TrackLevelEvent(string name, string levelNumber)
    {
        Vendor.CustomData(name, new Dictionary<string, object>(1) { ["LevelNumber"] = levelNumber });
        Sdk.LogEvent(name, new EventParameter("LevelNumber", levelNumber));
    }

    /// <summary>
    /// Only the SDK's key varies. A failed rewarded ad in state "menu" reaches the vendor under
    /// "u_game_state" and the SDK under "gb_game_state".
    /// </summary>
    private void TrackGameStateEvent(string name, string sdkParameterName, string gameState)
    {
        Vendor.CustomData(name, new Dictionary<string, object>(1) { ["u_game_state"] = gameState });
        Sdk.LogEvent(name, new EventParameter(sdkParameterName, gameState));
    }
}
