/*
 * Drives the facade and its mediation provider against the simulated mediation, and checks the
 * outcome callbacks and the console lines. Most tests wait with RunUntilReady, make a request, run
 * some seconds, then compare Outcomes and GameLines. A request that returns true reports later,
 * while frames run; one that returns false must never call back, which is why time is run after
 * refusals too. Mediation.Mode and FailNextShow choose the failures, and the moment they are set
 * decides which load or show they hit.
 */
using Seafloor.Game.Ads;
using Seafloor.Services.Ads;

namespace Seafloor.Game.Tests.Ads;

public sealed class MediationAdsProviderTests
{
    /// <summary>
    /// The lines built from this end in " {" because GameLines keeps only the first line of an
    /// entry, which cuts the JSON after its opening brace.
    /// </summary>
    private const string ImpressionOf = "LOG: Impression event from ad unit id ";

    /// <summary>
    /// Only IPhone takes the iOS identifier and units; Desktop follows the Android choice.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.IPhone, "ios-42", "Interstitial_iOS", "Rewarded_iOS")]
    [InlineData(RuntimePlatform.Android, "android-42", "Interstitial_Android", "Rewarded_Android")]
    [InlineData(RuntimePlatform.Desktop, "android-42", "Interstitial_Android", "Rewarded_Android")]
    public void The_platform_picks_the_game_identifier_and_the_ad_units(RuntimePlatform platform, string gameId, string interstitial, string rewarded)
    {
        using var scene = new AdsScene(platform: platform);
        scene.RunUntilReady();
        var outcomes = new Outcomes();

        Assert.True(scene.Facade.TryShowInterstitialAD(outcomes.Complete, outcomes.Skip, outcomes.Fail));
        // The interstitial must be off the screen before the next request, since a request during
        // a show is declined.
        scene.RunSeconds(4);
        Assert.True(scene.Facade.TryShowRewardedAD(outcomes.Complete, outcomes.Skip, outcomes.Fail));
        scene.RunSeconds(5);

        Assert.Equal(gameId, scene.Mediation.GameId);
        Assert.Equal($"complete:{interstitial}|complete:{rewarded}", outcomes.Joined);
    }

    [Theory]
    [InlineData(AdsMode.Fail, "android-42", true, "The ad services could not be reached")]
    [InlineData(AdsMode.Off, "android-42", true, "Ads are turned off for this run")]
    [InlineData(AdsMode.On, "", true, "No game identifier was given")]
    [InlineData(AdsMode.On, "android-42", false, "No ad mediation service is available")]
    public void A_failed_initialisation_logs_one_line_and_every_request_is_declined_without_a_callback(AdsMode mode, string gameId, bool withMediation, string message)
    {
        using var scene = new AdsScene(AdsScene.QuickSettings with { Mode = mode }, withMediation: withMediation);
        // Works because no frame has run yet: the identifier is read at initialisation, in the
        // first frame. Only the row with the empty identifier really changes it.
        scene.Facade.andriodgameId = gameId;
        scene.RunSeconds(2);

        // Comparing the whole list also proves that the failure is logged once and not repeated
        // over the two seconds.
        Assert.Equal(new[] { $"ERROR: Initialization Failed: {message} Please enter the ids for android and ios" }, scene.GameLines());
        Assert.False(scene.Facade.RewardAdAvailAble());
        var interstitial = new Outcomes();
        var rewarded = new Outcomes();
        Assert.False(scene.Facade.TryShowInterstitialAD(interstitial.Complete, interstitial.Skip, interstitial.Fail));
        Assert.False(scene.Facade.TryShowRewardedAD(rewarded.Complete, rewarded.Skip, rewarded.Fail));
        // Leaves time for a late callback to turn up before the lists are checked.
        scene.RunSeconds(30);
        Assert.Empty(interstitial.Calls);
        Assert.Empty(rewarded.Calls);
        Assert.False(scene.AnyException());
    }

    /// <summary>
    /// What is done to one advertisement: FailShow is arranged before the request, Click and Skip
    /// happen once it is on screen, and Nothing lets it play to its end.
    /// </summary>
    public enum Act
    {
        Nothing,
        FailShow,
        Click,
        Skip,
    }

    /// <summary>
    /// The order of lines is part of the expectation. The reload starts when the advertisement is
    /// shown, so "Ad loaded" normally comes before "Ad has closed"; with Skip the advertisement
    /// closes after one frame, before the reload is done, and the two swap. A failed show is
    /// reported as a skip, not as a fail.
    /// </summary>
    public static TheoryData<AdKind, Act, string, string[]> EventPaths => new()
    {
        {
            AdKind.Interstitial, Act.Nothing, "complete:Interstitial_Android",
            ["LOG: Interstitial Ad Shown!", ImpressionOf + "Interstitial_Android {", "LOG: Ad loaded", "LOG: Ad has closed"]
        },
        {
            // The interstitial's clicks are not listened to.
            AdKind.Interstitial, Act.Click, "complete:Interstitial_Android",
            ["LOG: Interstitial Ad Shown!", ImpressionOf + "Interstitial_Android {", "LOG: Ad loaded", "LOG: Ad has closed"]
        },
        {
            AdKind.Interstitial, Act.FailShow, "skip:Interstitial_Android",
            ["ERROR: The creative could not be played", "LOG: Ad loaded"]
        },
        {
            AdKind.Rewarded, Act.Nothing, "complete:Rewarded_Android",
            ["LOG: Reward Ad Shown!", ImpressionOf + "Rewarded_Android {", "LOG: Ad loaded", "LOG: Received reward: type:coins; amount:1", "LOG: Ad has closed"]
        },
        {
            AdKind.Rewarded, Act.Click, "complete:Rewarded_Android",
            ["LOG: Reward Ad Shown!", ImpressionOf + "Rewarded_Android {", "LOG: Ad has been clicked", "LOG: Ad loaded", "LOG: Received reward: type:coins; amount:1", "LOG: Ad has closed"]
        },
        {
            // Closed without the reward: no outcome at all.
            AdKind.Rewarded, Act.Skip, "",
            ["LOG: Reward Ad Shown!", ImpressionOf + "Rewarded_Android {", "LOG: Ad has closed", "LOG: Ad loaded"]
        },
        {
            AdKind.Rewarded, Act.FailShow, "skip:Rewarded_Android",
            ["ERROR: The creative could not be played", "LOG: Ad loaded"]
        },
    };

    [Theory]
    [MemberData(nameof(EventPaths))]
    public void Each_event_path_logs_its_lines_reloads_and_reports_at_most_one_outcome(AdKind kind, Act act, string outcome, string[] lines)
    {
        using var scene = new AdsScene();
        scene.RunUntilReady();
        var outcomes = new Outcomes();
        // Must come before the request, because it affects the next show to start.
        if (act == Act.FailShow) scene.Mediation.FailNextShow("The creative could not be played");

        var started = kind == AdKind.Rewarded
            ? scene.Facade.TryShowRewardedAD(outcomes.Complete, outcomes.Skip, outcomes.Fail)
            : scene.Facade.TryShowInterstitialAD(outcomes.Complete, outcomes.Skip, outcomes.Fail);
        // One frame brings the advertisement on screen; Click and Skip return true only if there
        // is something to act on.
        scene.Host.RunFrame();
        if (act == Act.Click) Assert.True(scene.Mediation.Screen.Click());
        if (act == Act.Skip) Assert.True(scene.Mediation.Screen.Skip());
        scene.RunSeconds(8);

        // True for FailShow as well: the request was accepted, and the failure reaches the caller
        // afterwards through the skip callback.
        Assert.True(started);
        Assert.Equal(outcome, outcomes.Joined);
        Assert.Equal(lines, scene.GameLines());
        // Whatever happened, the next advertisement of that kind is ready again.
        var next = new Outcomes();
        Assert.True(kind == AdKind.Rewarded
            ? scene.Facade.TryShowRewardedAD(next.Complete, next.Skip, next.Fail)
            : scene.Facade.TryShowInterstitialAD(next.Complete, next.Skip, next.Fail));
    }

    [Theory]
    [InlineData(true, "LOG: Impression event from ad unit id Interstitial_Android {\n  \"AdUnitId\": \"Interstitial_Android\",\n  \"AdFormat\": \"interstitial\",\n  \"Network\": \"simulated\",\n  \"Revenue\": \"0\",\n  \"Currency\": \"USD\"\n}")]
    [InlineData(false, "LOG: Impression event from ad unit id Interstitial_Android null")]
    public void An_impression_is_logged_with_its_data_as_indented_json_or_null(bool withData, string expected)
    {
        using var scene = new AdsScene();
        // The provider does not exist until the first frame has run.
        scene.Host.RunFrame();
        var provider = Assert.IsType<MediationAdsProvider>(Assert.Single(scene.Facade.AdsProviders));
        var data = new ImpressionData
        {
            AdUnitId = "Interstitial_Android",
            AdFormat = "interstitial",
            Network = "simulated",
            Revenue = "0",
            Currency = "USD",
        };
        scene.World.Console.Clear();

        // The handler is called directly, which lets the test pass null data; the entry then ends
        // in the word null in place of the JSON.
        provider.ImpressionEvent(scene.Mediation, new ImpressionEventArgs("Interstitial_Android", withData ? data : null));

        // Indented JSON may carry the line endings of the platform, so they are normalised to
        // match the expected text everywhere.
        Assert.Equal(expected, Assert.Single(scene.World.Console.Lines()).ReplaceLineEndings("\n"));
    }

    [Theory]
    [InlineData(AdKind.Interstitial, "complete:Interstitial_Android", "Interstitial_Android")]
    [InlineData(AdKind.Rewarded, "complete:Rewarded_Android", "Rewarded_Android")]
    public void A_load_failing_after_a_show_does_not_report_failed_to_that_request(AdKind kind, string outcome, string unit)
    {
        using var scene = new AdsScene();
        scene.RunUntilReady();
        var outcomes = new Outcomes();

        Assert.True(kind == AdKind.Interstitial
            ? scene.Facade.TryShowInterstitialAD(outcomes.Complete, outcomes.Skip, outcomes.Fail)
            : scene.Facade.TryShowRewardedAD(outcomes.Complete, outcomes.Skip, outcomes.Fail));
        // Set after the request was accepted and before the next frame, so the show itself still
        // completes and only the loads after it fail.
        scene.Mediation.Mode = AdsMode.NoFill; // the reload started by the shown event fails
        // Long enough for the show and several failed retries, none of which may add a fail call
        // to the finished request.
        scene.RunSeconds(60);

        Assert.Equal(outcome, outcomes.Joined);
        Assert.Contains("ERROR: No fill for " + unit, scene.GameLines());
    }

    [Fact]
    public void A_request_while_an_advertisement_shows_is_declined_and_the_first_request_keeps_its_callbacks()
    {
        using var scene = new AdsScene();
        scene.RunUntilReady();
        var first = new Outcomes();
        var second = new Outcomes();
        var third = new Outcomes();

        Assert.True(scene.Facade.TryShowInterstitialAD(first.Complete, first.Skip, first.Fail));
        // The rewarded advertisement is loaded, so the refusal comes from the interstitial already
        // showing, whatever the kind asked for.
        Assert.False(scene.Facade.TryShowRewardedAD(second.Complete, second.Skip, second.Fail));
        scene.RunSeconds(1); // the interstitial has reloaded meanwhile, yet it is still on screen
        Assert.False(scene.Facade.TryShowInterstitialAD(third.Complete, third.Skip, third.Fail));
        // Lets the first show end, so a refused request that had been queued would appear in its
        // own list.
        scene.RunSeconds(10);

        Assert.Equal("complete:Interstitial_Android", first.Joined);
        Assert.Empty(second.Calls);
        Assert.Empty(third.Calls);
    }

    [Theory]
    [InlineData(0)]   // before the facade's first frame: no provider yet
    [InlineData(1)]   // the initialisation is still running
    public void A_request_before_the_ads_are_up_returns_false_and_is_never_called_back(int frames)
    {
        using var scene = new AdsScene();
        scene.Host.RunFrames(frames);
        var outcomes = new Outcomes();

        Assert.False(scene.Facade.TryShowInterstitialAD(outcomes.Complete, outcomes.Skip, outcomes.Fail));
        // The ads finish loading within this time, which proves that an early request is dropped
        // and not kept until one is ready.
        scene.RunSeconds(20);

        Assert.Empty(outcomes.Calls);
    }

    [Fact]
    public void A_request_without_a_ready_advertisement_returns_false_and_is_never_called_back()
    {
        // With NoFill the initialisation succeeds and the loads fail, unlike the Fail mode, where
        // the services are never reached.
        using var scene = new AdsScene(AdsScene.QuickSettings with { Mode = AdsMode.NoFill });
        scene.RunSeconds(2);
        var outcomes = new Outcomes();

        Assert.False(scene.Facade.TryShowInterstitialAD(outcomes.Complete, outcomes.Skip, outcomes.Fail));
        Assert.False(scene.Facade.TryShowRewardedAD(outcomes.Complete, outcomes.Skip, outcomes.Fail));
        // Spans several retries, so a failed load that called back an old request would be caught.
        scene.RunSeconds(120);

        Assert.Empty(outcomes.Calls);
        Assert.False(scene.AnyException());
    }

    [Fact]
    public void RewardAdAvailAble_follows_the_rewarded_ad_itself()
    {
        using var scene = new AdsScene();
        var outcomes = new Outcomes();
        Assert.False(scene.Facade.RewardAdAvailAble());
        scene.RunUntilReady();

        // A failed show spends the rewarded advertisement; the interstitial alone is ready.
        scene.Mediation.FailNextShow("broken");
        // Still returns true, because the failure shows only when the frame below runs.
        Assert.True(scene.Facade.TryShowRewardedAD(outcomes.Complete, outcomes.Skip, outcomes.Fail));
        scene.Host.RunFrame();
        // One frame is too short for the reload, so the spent advertisement has no successor yet;
        // a second later it has.
        Assert.False(scene.Facade.RewardAdAvailAble());
        scene.RunSeconds(1);
        Assert.True(scene.Facade.RewardAdAvailAble());

        // Shown, and its next load fails: nothing is ready, during the show or after it.
        Assert.True(scene.Facade.TryShowRewardedAD(outcomes.Complete, outcomes.Skip, outcomes.Fail));
        scene.Mediation.Mode = AdsMode.NoFill;
        scene.RunSeconds(1);
        Assert.False(scene.Facade.RewardAdAvailAble());
        scene.RunSeconds(5);
        Assert.False(scene.Facade.RewardAdAvailAble());
        var interstitial = new Outcomes();
        // The interstitial loaded at the start was never used and can still show, so the false
        // answers above concern the rewarded advertisement alone.
        Assert.True(scene.Facade.TryShowInterstitialAD(interstitial.Complete, interstitial.Skip, interstitial.Fail));
    }

    [Theory]
    [InlineData(AdKind.Rewarded, "Rewarded_Android")]
    [InlineData(AdKind.Interstitial, "Interstitial_Android")]
    public void Failed_loads_are_tried_again_after_pauses_that_double_up_to_a_minute(AdKind kind, string unit)
    {
        // Loads that take no time leave only the retry delay between two failures, so the pauses
        // can be measured directly.
        using var scene = new AdsScene(AdsScene.QuickSettings with { Mode = AdsMode.NoFill, LoadSeconds = 0 });
        var failures = new List<double>();
        scene.World.Console.EntryWritten += e =>
        {
            // Both kinds fail in this mode, so the unit name filters out the other kind; the times
            // are game time.
            if (e.Text == "ERROR: No fill for " + unit) failures.Add(scene.World.Time.Now);
        };

        // Failures fall near 0, 2, 6, 14, 30, 62, 122 and 182 seconds after the first one. The
        // extra 10 seconds cover the start-up and the frame lost at each retry, and stay well
        // short of the next failure near 242.
        scene.RunSeconds(2 + 4 + 8 + 16 + 32 + 60 + 60 + 10);
        // Pairs each failure with the one after it, so eight failures give seven pauses.
        var pauses = failures.Zip(failures.Skip(1), (a, b) => b - a).ToList();
        var expected = new[] { 2.0, 4, 8, 16, 32, 60, 60 };
        // The count is checked first because Zip stops at the shorter list and would hide missing
        // pauses.
        Assert.Equal(expected.Length, pauses.Count);
        // A retried load answers at the next frame, so each pause is the delay plus at most one frame.
        foreach (var (pause, delay) in pauses.Zip(expected)) Assert.InRange(pause, delay, delay + AdsScene.Frame + 1e-6);

        // Once ads fill again the next retry loads, and a later failure starts again from two seconds.
        scene.Mediation.Mode = AdsMode.On;
        // No pause is longer than a minute, so 61 seconds are sure to contain a retry.
        scene.RunSeconds(61);
        Assert.True(scene.Facade.RewardAdAvailAble());
        var outcomes = new Outcomes();
        Assert.True(kind == AdKind.Rewarded
            ? scene.Facade.TryShowRewardedAD(outcomes.Complete, outcomes.Skip, outcomes.Fail)
            : scene.Facade.TryShowInterstitialAD(outcomes.Complete, outcomes.Skip, outcomes.Fail));
        // Switched back before the next frame, so the reload that starts with this show is the
        // first to fail.
        scene.Mediation.Mode = AdsMode.NoFill;
        failures.Clear();
        // The 7 seconds of game time after the show reach the retries at 2 and 6 seconds but not
        // the one at 14. Had the pause stayed at a minute, only the first failure would be
        // counted.
        scene.RunSeconds(4 + 7); // game time stands still during the 4 s show
        Assert.Equal(3, failures.Count); // the reload under the show, then after 2 s and 4 s of game time
    }
}
