using System.Globalization;
using Seafloor.Engine.Core;
using Seafloor.Game.Analytics;
using Seafloor.Game.Screens;
using Seafloor.Services.StoreReview;

namespace Seafloor.Game.Feedback;

/// <summary>
/// The star-rating prompt: prepares the store review once per run, shows and hides the panel,
/// answers the star, submit and later buttons, and hands a submitted rating over to the
/// store's own review flow. The star count only goes to analytics.
/// </summary>
public sealed class GameReviewer : Component
{
    public static GameReviewer? Instance => World.Designated<GameReviewer>();

    public SceneObject? reviewPanel;

    // The store review client, and the one review-flow request made per run.
    public IStoreReviewClient? _reviewManager;
    public ReviewFlowRequest? _requestingReviewFlow;

    protected override void OnCreated()
    {
        if (Instance is { IsAlive: true } && Instance != this)
        {
            World.Destroy(this);
            return;
        }
        World.Designate(this);
        if (World.Services.Find<IStoreReview>() is { } store) _reviewManager = store.CreateClient();
        else Logger.LogError("No store review service: ratings are logged but never reach the store");
        World.KeepAcrossSceneLoads(SceneObject);
    }

    protected override void OnFirstFrame()
    {
        _requestingReviewFlow = _reviewManager?.RequestReviewFlow();
        reviewPanel?.SetActive(false);
    }

    public void ShowReviewPanel()
    {
        var ui = UIManager.Instance!;
        if (ui.videoButton is not null) ui.videoButton.Interactable = false;
        if (ui.nextButton is not null) ui.nextButton.Interactable = false;
        reviewPanel?.SetActive(true);
        AnalyticsHelper.LogRatingsDialogueViewedEvent();
    }

    public void TurnTheButtonColorsOn()
    {
        var panel = ReviewPanel.Instance!;
        if (panel.submitStarsButton is not null) panel.submitStarsButton.Interactable = true;
        panel._numberOfStars = World.Ui.Selected?.SiblingIndex ?? panel._numberOfStars;
        // The panel needs five stars; a shorter list colours what it has rather than failing the click.
        var stars = Math.Min(5, panel.ratingStars.Count);
        for (var i = 0; i < stars; i++)
            panel.ratingStars[i].Color = i <= panel._numberOfStars ? panel.selectedStarsColor : panel.unSelectedStarsColor;
    }

    public void SubmitButtonPressed()
    {
        var ui = UIManager.Instance!;
        if (ui.nextButton is not null) ui.nextButton.Interactable = true;
        reviewPanel?.SetActive(false);
        var client = _reviewManager;
        _requestingReviewFlow?.OnCompleted(request =>
        {
            if (request.Error != ReviewErrorCode.NoError || request.Result is null) return;
            client!.LaunchReviewFlow(request.Result);
        });
        AnalyticsHelper.LogRatingsSubmittedViewedEvent((ReviewPanel.Instance!._numberOfStars + 1).ToString(CultureInfo.InvariantCulture));
    }

    public void OnLaterButtonPressed()
    {
        var ui = UIManager.Instance!;
        if (ui.nextButton is not null) ui.nextButton.Interactable = true;
        reviewPanel?.SetActive(false);
        AnalyticsHelper.LogRatingsCancelledViewedEvent();
    }
}
