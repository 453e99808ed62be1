/*
 * Plays the rating prompt inside a running game scene and checks when it appears and what a
 * submission sets off. Prompted puts a review panel, its reviewer and a simulated store into a
 * SwimScene and then runs the first frame, so launch count and level flag must be chosen at
 * construction. One test reaches the panel through the stored launch count, the other by
 * completing a flagged level; both send the rating through SubmitAndSettle.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Events;
using Seafloor.Game.Feedback;
using Seafloor.Game.State;
using Seafloor.Game.Tests.Gameplay;
using Seafloor.Services.StoreReview;

namespace Seafloor.Game.Tests.Feedback;

public class RatingPromptInPlayTests
{
    private sealed class Prompted : IDisposable
    {
        public Prompted(int launches, bool flagged)
        {
            S = new SwimScene(target: 3, review: flagged);
            // Stored before S.Begin runs the first frame, so the count is in place when the level
            // opens; zero leaves the key unset.
            if (launches > 0) S.World.Preferences.SetInt(GameManager.LaunchCountKey, launches);
            Store = new SimulatedStoreReview(S.World.MainThread, S.World.Console) { RequestDelay = TimeSpan.Zero };
            S.World.Services.Add<IStoreReview>(Store);

            var holder = new SceneObject("Rating");
            Panel = holder.AddChild(new SceneObject("Review Panel"));
            var panel = new ReviewPanel();
            var stars = Panel.AddChild(new SceneObject("Stars"));
            for (var i = 0; i < 5; i++) panel.ratingStars.Add(stars.AddChild(new SceneObject("Star")).AddComponent<UiImage>());
            Panel.AddComponent(panel);
            Reviewer = holder.AddComponent(new GameReviewer { reviewPanel = Panel });
            S.World.Add(holder);
            S.Begin();
        }

        public SwimScene S { get; }
        public SimulatedStoreReview Store { get; }
        public SceneObject Panel { get; }
        public GameReviewer Reviewer { get; }

        /// <summary>
        /// Waits up to ten seconds of real time for the store's answer to be posted, then runs two
        /// frames so the main thread can act on it before the caller asserts.
        /// </summary>
        public void SubmitAndSettle()
        {
            Reviewer.SubmitButtonPressed();
            Assert.True(Store.WaitUntilPosted(TimeSpan.FromSeconds(10)));
            S.Host.RunFrames(2);
        }

        public void Dispose() => S.Dispose();
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_prompt_greets_the_level_on_the_second_launch_only(int launches, bool shown)
    {
        using var p = new Prompted(launches, flagged: false);
        p.S.Host.RunFrames(2);
        Assert.Equal(shown, p.Panel.ActiveSelf);
        Assert.Equal(shown, p.S.Moments.Contains("ratings_dialogue_viewed_0"));
        if (!shown) return;
        p.SubmitAndSettle();
        Assert.False(p.Panel.ActiveSelf);
        Assert.Single(p.Store.Launches);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Completing_a_flagged_level_asks_for_a_rating_that_goes_on_to_the_store(bool flagged)
    {
        using var p = new Prompted(launches: 1, flagged);
        // The scene's target is 3, so three raises worth 1 each complete the level without any
        // swimming.
        for (var i = 0; i < 3; i++) p.S.Scene.Raise(GameEventNames.ProductConsumed, 1);
        p.S.Host.RunFrame();
        Assert.True(p.S.Scene.Ui.isLevelCompleted);
        Assert.Equal(flagged, p.Panel.ActiveSelf);
        Assert.Equal(!flagged, p.S.Scene.Ui.nextButton!.Interactable);
        if (!flagged) return;
        p.SubmitAndSettle();
        Assert.True(p.S.Scene.Ui.nextButton.Interactable);
        Assert.Single(p.Store.Launches);
        // No star is tapped before submitting, so an untouched panel counts as five stars.
        Assert.Contains("ratings_submitted_5", p.S.Moments);
    }
}
