/*
 * Tests the rating prompt from the store request at start-up to the launch of the store's review.
 * The nested Prompt builds the interface, a simulated store and an analytics tap, so each test
 * begins after one frame with the panel hidden. Tests show the panel, press stars, then submit or
 * put it off, and check the buttons, the logged moments and the launches. Store answers come back
 * through the main thread, so a test calls Settle before it counts launches.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Feedback;
using Seafloor.Game.Screens;
using Seafloor.Game.Tests.Gameplay;
using Seafloor.Services.StoreReview;

namespace Seafloor.Game.Tests.Feedback;

public class GameReviewerTests
{
    private static readonly Vector4 Red = new(1, 0, 0, 1);
    private static readonly Vector4 White = new(1, 1, 1, 1);

    private sealed class Prompt : IDisposable
    {
        public Prompt(ReviewErrorCode outcome = ReviewErrorCode.NoError)
        {
            T = new TestWorld();
            Analytics = new AnalyticsTap(T.World);
            // No delay keeps the tests quick, and the outcome decides how the request made at
            // start-up ends.
            Store = new SimulatedStoreReview(T.World.MainThread, T.World.Console) { RequestDelay = TimeSpan.Zero, RequestOutcome = outcome };
            // Must be registered before the interface joins the world, because the reviewer asks
            // for the review before the first frame.
            T.World.Services.Add<IStoreReview>(Store);

            // Laid out on a canvas, as the player sees it: only a drawn button can be pressed.
            var root = new SceneObject("Interface");
            root.AddComponent<UiCanvas>();
            Next = Placed(root.AddChild(new SceneObject("Next"))).AddComponent<UiButton>();
            Video = Placed(root.AddChild(new SceneObject("Video"))).AddComponent<UiButton>();
            Ui = root.AddComponent(new UIManager { nextButton = Next, videoButton = Video });

            Panel = Placed(root.AddChild(new SceneObject("Review Panel")));
            // Created early but attached only after its stars and submit button are filled in, so
            // it never joins an object half configured.
            var panel = new ReviewPanel();
            var stars = Placed(Panel.AddChild(new SceneObject("Stars")));
            // Needed before the loop, since the star buttons bind their clicks to it. It is
            // attached further down to an object of its own, outside the panel, so hiding the
            // panel does not deactivate it.
            Reviewer = new GameReviewer { reviewPanel = Panel };
            for (var i = 0; i < 5; i++)
            {
                var star = Placed(stars.AddChild(new SceneObject("Star " + (i + 1))));
                panel.ratingStars.Add(star.AddComponent<UiImage>());
                Stars.Add(star.AddComponent<UiButton>().AddClick(Reviewer.TurnTheButtonColorsOn));
            }
            // Starts locked; the first press on a star unlocks it.
            Submit = Placed(Panel.AddChild(new SceneObject("Submit"))).AddComponent(new UiButton { Interactable = false });
            Submit.AddClick(Reviewer.SubmitButtonPressed);
            panel.submitStarsButton = Submit;
            Panel.AddComponent(panel);
            root.AddChild(new SceneObject("Prompt")).AddComponent(Reviewer);
            T.World.Add(root);
            T.Host.RunFrame();
        }

        /// <summary>
        /// Gives the object a rectangle that fills its parent, without which its button would not
        /// be drawn and could not be pressed. Returns the object so that calls can be chained.
        /// </summary>
        private static SceneObject Placed(SceneObject obj)
        {
            obj.AddComponent<UiRect>().Fill();
            return obj;
        }

        public TestWorld T { get; }
        public AnalyticsTap Analytics { get; }
        public SimulatedStoreReview Store { get; }
        public UIManager Ui { get; }
        public UiButton Next { get; }
        public UiButton Video { get; }
        public SceneObject Panel { get; }
        public GameReviewer Reviewer { get; }
        public List<UiButton> Stars { get; } = new();
        public UiButton Submit { get; }

        /// <summary>
        /// Takes a snapshot of the star colours in order, from the first star to the fifth.
        /// </summary>
        public Vector4[] Colours => ReviewPanel.Instance!.ratingStars.Select(s => s.Color).ToArray();

        /// <summary>Lets the store's answers reach the main thread.</summary>
        public void Settle()
        {
            // Waits for the store to post its answer, then runs frames so the main thread can
            // process it. Without those frames the answer would remain queued.
            Assert.True(Store.WaitUntilPosted(TimeSpan.FromSeconds(10)));
            T.Host.RunFrames(2);
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void The_review_is_requested_once_before_the_first_frame_and_the_panel_starts_hidden()
    {
        using var p = new Prompt();
        // Five more frames after the one in the constructor show that the request is not repeated.
        p.T.Host.RunFrames(5);
        Assert.Equal(1, p.Store.RequestCount);
        Assert.False(p.Panel.ActiveSelf);
        Assert.Same(p.Reviewer, GameReviewer.Instance);
    }

    [Fact]
    public void Showing_the_panel_locks_the_next_and_video_buttons()
    {
        using var p = new Prompt();
        p.Reviewer.ShowReviewPanel();
        Assert.True(p.Panel.ActiveSelf);
        Assert.False(p.Next.Interactable);
        Assert.False(p.Video.Interactable);
        // Comparing the whole list also shows that nothing else was logged up to here.
        Assert.Equal(["ratings_dialogue_viewed_0"], p.Analytics.Moments);
    }

    /// <summary>
    /// Pairs the presses with the rating that should result. The last press wins, even downwards: 5
    /// then 1 gives 1 and turns the other four stars white again.
    /// </summary>
    public static TheoryData<int[], int> StarPresses => new()
    {
        { Array.Empty<int>(), 5 },
        { new[] { 3 }, 3 },
        { new[] { 1, 5 }, 5 },
        { new[] { 5, 1 }, 1 },
    };

    [Theory]
    [MemberData(nameof(StarPresses))]
    public void Pressing_a_star_colours_it_and_those_before_it(int[] presses, int chosen)
    {
        using var p = new Prompt();
        p.Reviewer.ShowReviewPanel();
        // Stars are numbered from 1 but listed from 0. Press has to return true, so a star that
        // cannot be pressed fails the test here.
        foreach (var star in presses) Assert.True(p.Stars[star - 1].Press());
        Assert.Equal(presses.Length > 0, p.Submit.Interactable);
        // The stored number counts from zero: a rating of 3 is kept as 2, and the untouched
        // default of 5 as 4.
        Assert.Equal(chosen - 1, ReviewPanel.Instance!._numberOfStars);
        // Before any press five count as chosen, but none is lit.
        Assert.Equal(Enumerable.Range(1, 5).Select(i => presses.Length > 0 && i <= chosen ? Red : White), p.Colours);

        // Called directly because the button is still locked in the row without presses; that row
        // submits the default of five.
        p.Reviewer.SubmitButtonPressed();
        Assert.Equal("ratings_submitted_" + chosen, p.Analytics.Moments[^1]);
    }

    /// <summary>
    /// The outcome is that of the request, not of the launch, so even ErrorLaunchingFlow means that
    /// nothing is launched.
    /// </summary>
    [Theory]
    [InlineData(ReviewErrorCode.NoError, 1)]
    [InlineData(ReviewErrorCode.ErrorRequestingFlow, 0)]
    [InlineData(ReviewErrorCode.ErrorLaunchingFlow, 0)]
    [InlineData(ReviewErrorCode.StoreNotFound, 0)]
    public void Submitting_hands_over_to_the_store_unless_the_request_failed(ReviewErrorCode outcome, int launches)
    {
        using var p = new Prompt(outcome);
        p.Reviewer.ShowReviewPanel();
        // Without a star the submit button is locked and the press below would do nothing.
        p.Stars[0].Press();
        p.Submit.Press();
        p.Settle();
        Assert.False(p.Panel.ActiveSelf);
        Assert.True(p.Next.Interactable);
        // Showing the panel locked both buttons, but closing it frees only the next button.
        Assert.False(p.Video.Interactable);
        Assert.Equal(launches, p.Store.Launches.Count);
    }

    [Fact]
    public void Every_submit_in_a_run_launches_with_the_same_review_information()
    {
        using var p = new Prompt();
        // Lets the review information arrive first, so both submits below find it ready.
        p.Settle();
        for (var i = 0; i < 2; i++)
        {
            p.Reviewer.ShowReviewPanel();
            p.Reviewer.SubmitButtonPressed();
            p.Settle();
        }
        Assert.Equal(2, p.Store.Launches.Count);
        // Both launches reuse the object from the single request; submitting does not ask the
        // store for a new one.
        Assert.Same(p.Store.Launches[0], p.Store.Launches[1]);
        Assert.Equal(1, p.Store.RequestCount);
    }

    [Fact]
    public void Later_hides_the_panel_frees_only_the_next_button_and_launches_nothing()
    {
        using var p = new Prompt();
        p.Reviewer.ShowReviewPanel();
        p.Reviewer.OnLaterButtonPressed();
        // Gives a launch time to show up, so that the empty list below means something.
        p.Settle();
        Assert.False(p.Panel.ActiveSelf);
        Assert.True(p.Next.Interactable);
        Assert.False(p.Video.Interactable);
        Assert.Empty(p.Store.Launches);
        Assert.Equal(["ratings_dialogue_viewed_0", "ratings_closed_0"], p.Analytics.Moments);
    }

    [Fact]
    public void A_second_prompt_is_removed_and_changes_nothing()
    {
        using var p = new Prompt();
        var holder = p.T.Add("Second prompt");
        // Shares the first prompt's panel, so any set-up it carried out would show in the same
        // interface and store.
        var second = holder.AddComponent(new GameReviewer { reviewPanel = p.Panel });
        p.T.Host.RunFrames(2);
        Assert.True(second.IsDestroyed);
        // Only the surplus component goes; the object that holds it stays in the world.
        Assert.False(holder.IsDestroyed);
        Assert.Same(p.Reviewer, GameReviewer.Instance);
        Assert.Equal(1, p.Store.RequestCount);
    }
}
