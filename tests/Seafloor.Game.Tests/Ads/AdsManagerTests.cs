/*
 * Checks how the ads facade fills the static AdsManager.Instance, when it sets up its providers,
 * and how it passes requests along its AdsProviders list. Each test builds its own AdsScene, and
 * the choice of running a frame or not matters: the facade adds its MediationAdsProvider only when
 * the first frame runs. Tests that run no frame therefore see only the ScriptedProviders they put
 * in the list. Those share one log, so its text shows both who was asked and in which order.
 */
using Seafloor.Engine.Core;
using Seafloor.Game.Ads;

namespace Seafloor.Game.Tests.Ads;

public sealed class AdsManagerTests
{
    [Fact]
    public void The_first_facade_is_Instance_until_destroyed_and_every_facade_survives_scene_loads()
    {
        using var scene = new AdsScene();
        var first = scene.Facade;
        var second = scene.AddFacade();
        // The frame gives each facade its own provider, which the Assert.Single below needs.
        scene.Host.RunFrame();

        Assert.Same(first, AdsManager.Instance);
        Assert.True(first.SceneObject.SurvivesSceneLoads);
        Assert.True(second.SceneObject.SurvivesSceneLoads);
        // The second one is kept alive and runs its own provider.
        Assert.True(second.IsAlive);
        Assert.IsType<MediationAdsProvider>(Assert.Single(second.AdsProviders));

        scene.World.Destroy(first.SceneObject);
        // Destroying the first object frees Instance, but the second facade, though alive, does
        // not move up; the next one added takes the place.
        var third = scene.AddFacade();
        Assert.Same(third, AdsManager.Instance);
    }

    [Fact]
    public void A_new_world_starts_without_a_facade()
    {
        // The scene is disposed as soon as this statement ends, so the null check below runs after
        // one world has gone and another has been made.
        using (new AdsScene()) Assert.NotNull(AdsManager.Instance);
        using var empty = new World(new WorldOptions { WriteLogFile = false, DataFolder = Path.Combine(Path.GetTempPath(), "seafloor-tests", Guid.NewGuid().ToString("N")) });
        Assert.Null(AdsManager.Instance);
    }

    [Fact]
    public void Before_its_first_frame_the_facade_adds_the_mediation_and_initialises_with_the_iOS_identifier_first()
    {
        using var scene = new AdsScene();
        var log = new List<string>();
        // Added before the first frame, so it takes index 0 and the mediation provider lands
        // behind it at index 1.
        scene.Facade.AdsProviders.Add(new ScriptedProvider("scripted", log));

        scene.Host.RunFrame();

        Assert.Equal(new[] { "scripted.Initialize(ios-42, android-42)" }, log);
        Assert.IsType<MediationAdsProvider>(scene.Facade.AdsProviders[1]);
        // A second frame must not add the mediation again, so the count stays at two.
        scene.Host.RunFrame();
        Assert.Equal(2, scene.Facade.AdsProviders.Count);
    }

    /// <summary>
    /// Each letter of the answers string is one provider, 'y' accepting and 'n' declining; the last
    /// value is the log expected. For "nyy", a declines and b accepts, so c is never asked and the
    /// log holds two entries.
    /// </summary>
    public static TheoryData<bool, string, bool, string> ShowRequestCases()
    {
        var cases = new TheoryData<bool, string, bool, string>();
        foreach (var rewarded in new[] { false, true })
        {
            var kind = rewarded ? "rewarded" : "interstitial";
            cases.Add(rewarded, "", false, "");
            cases.Add(rewarded, "n", false, $"a.{kind}");
            cases.Add(rewarded, "y", true, $"a.{kind}");
            cases.Add(rewarded, "ny", true, $"a.{kind} b.{kind}");
            cases.Add(rewarded, "nyy", true, $"a.{kind} b.{kind}");
            cases.Add(rewarded, "nnn", false, $"a.{kind} b.{kind} c.{kind}");
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(ShowRequestCases))]
    public void A_show_request_goes_to_the_providers_in_order_until_one_starts_showing(bool rewarded, string answers, bool expected, string asked)
    {
        using var scene = new AdsScene();
        var log = new List<string>();
        // ToList is needed because the sequence is read again below: a lazy query would build
        // fresh providers without callbacks there, and the callback check would pass without
        // testing anything.
        var providers = answers.Select((a, i) => new ScriptedProvider(((char)('a' + i)).ToString(), log, accepts: a == 'y')).ToList();
        scene.Facade.AdsProviders.AddRange(providers);
        Action<string> complete = _ => { }, skipped = _ => { }, failed = _ => { };

        var result = rewarded
            ? scene.Facade.TryShowRewardedAD(complete, skipped, failed)
            : scene.Facade.TryShowInterstitialAD(complete, skipped, failed);

        Assert.Equal(expected, result);
        Assert.Equal(asked, string.Join(" ", log));
        // Providers behind the accepting one were never asked and hold no callbacks, so they are
        // left out; those asked must hold the very delegates the caller passed.
        foreach (var p in providers.Where(p => p.LastCallbacks.Complete is not null))
            Assert.Equal((complete, skipped, failed), p.LastCallbacks);
    }

    [Theory]
    [InlineData("", false, "")]
    [InlineData("nn", false, "a.IsRewardAdLoaded b.IsRewardAdLoaded")]
    [InlineData("yn", true, "a.IsRewardAdLoaded")]
    [InlineData("ny", true, "a.IsRewardAdLoaded b.IsRewardAdLoaded")]
    public void RewardAdAvailAble_is_true_at_the_first_provider_with_a_rewarded_ad(string ready, bool expected, string asked)
    {
        using var scene = new AdsScene();
        var log = new List<string>();
        // No frame has run, so the mediation provider is absent and cannot add to the answer; with
        // an empty list the result is false.
        scene.Facade.AdsProviders.AddRange(ready.Select((r, i) => new ScriptedProvider(((char)('a' + i)).ToString(), log, rewardReady: r == 'y')));

        Assert.Equal(expected, scene.Facade.RewardAdAvailAble());
        Assert.Equal(asked, string.Join(" ", log));
    }

    [Fact]
    public void An_error_inside_a_provider_reaches_the_caller_unchanged()
    {
        using var scene = new AdsScene();
        var error = new InvalidOperationException("provider broke");
        scene.Facade.AdsProviders.Add(new ScriptedProvider("a", new List<string>()) { Throws = error });

        // Assert.Same compares references, so wrapping the error or rethrowing a copy would fail
        // here even with an equal message.
        Assert.Same(error, Assert.Throws<InvalidOperationException>(() => scene.Facade.TryShowInterstitialAD(null, null, null)));
        Assert.Same(error, Assert.Throws<InvalidOperationException>(() => scene.Facade.TryShowRewardedAD(null, null, null)));
    }
}
