using Seafloor.Engine.Core;
using Seafloor.Game.Tuning;
using Seafloor.Services.Analytics;

namespace Seafloor.Game.Feedback;

/// <summary>
/// The start-up scene's tracking information panel: it hides itself and hands over to the
/// game scene after a short pause, which is also the time the remote tuning has to arrive.
/// Without a window that pause passes in a blink of wall-clock time, so there the hand-over
/// first waits for the fetch itself (no longer than the client's own deadline): a run with a
/// server then plays the served tuning from level 1, the same way every time.
/// </summary>
public sealed class ATTInformationPanel : Component
{
    public const float TransitionDelay = 1.5f;

    public SceneObject? attPanelCanvas;
    public string gameplayScene = "";

    protected override void OnFirstFrame()
    {
        attPanelCanvas?.SetActive(false);
        CallLater(TransitionDelay, TransitionScene);
    }

    public void OnContinueButtonPressed()
    {
        attPanelCanvas?.SetActive(false);
        if (AttPermissionRequest.Instance is { IsAlive: true } request) request.AttPermissionPanel();
        CallLater(TransitionDelay, TransitionScene);
    }

    public void TransitionScene()
    {
        if (!World.Scenes.Contains(gameplayScene))
        {
            Logger.LogError($"ATTInformationPanel: there is no scene named '{gameplayScene}' to go on to");
            return;
        }
        if (World.Headless && RemoteConfigManager.Instance is { FetchPending: true } tuning) tuning.FinishPendingFetch();
        // The panel has been passed: from here on analytics may leave the machine, if the player lets them.
        World.Services.Find<AnalyticsUploader>()?.ConsentGiven();
        World.LoadScene(gameplayScene);
    }
}
