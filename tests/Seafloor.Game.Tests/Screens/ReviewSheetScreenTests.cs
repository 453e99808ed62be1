/*
 * Tests the store review sheet and the advertisement as screens worked by keys and pointer.
 * OpenSheet goes through the simulated store's request and launch to get an open sheet, and
 * OpenSheetScreen puts a screen for it on the world's stack. Some tests call the layout or the
 * static action methods directly; the rest deliver input to the world and read the focus and the
 * rating. ReviewSheetLayout gives both the places to press and the part codes, in which a star's
 * code is its own number. The last test builds its own ad mediation and checks which keys may
 * leave an ad.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Ui;
using Seafloor.Game.Screens;
using Seafloor.Services.Ads;
using Seafloor.Services.StoreReview;

namespace Seafloor.Game.Tests.Screens;

/// <summary>The review sheet and the advertisement as screens of the stack: their parts, keys and presses.</summary>
public sealed class ReviewSheetScreenTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { DataFolder = Path.Combine(Path.GetTempPath(), "seafloor-overlay-tests", Guid.NewGuid().ToString("N")), Seed = 1, WriteLogFile = false });
    private readonly FrameLoop _host;
    /// <summary>
    /// Does nothing until OpenSheet has run, which replaces it with a real second launch.
    /// </summary>
    private Action _launchAgain = () => { };

    public ReviewSheetScreenTests() => _host = new FrameLoop(_world, 0.125f);

    public void Dispose() => _world.Dispose();

    private ReviewSheet OpenSheet()
    {
        var store = new SimulatedStoreReview(_world.MainThread, _world.Console) { RequestDelay = TimeSpan.Zero };
        var client = store.CreateClient();
        var request = client.RequestReviewFlow();
        // The answer is posted to the main-thread queue, so the test first waits for the post and
        // then runs a frame to deliver it. Only after that is request.Result read.
        Assert.True(store.WaitUntilPosted(TimeSpan.FromSeconds(30)), "the store never answered");
        _host.RunFrame();
        client.LaunchReviewFlow(request.Result!);
        Assert.True(store.Sheet.IsOpen);
        // Launches with the same request result again, so a test can reopen the sheet without a
        // second request.
        _launchAgain = () => client.LaunchReviewFlow(request.Result!);
        return store.Sheet;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 900)]
    public void Each_part_of_the_sheet_is_found_where_it_is_drawn(int width, int height)
    {
        var layout = new ReviewSheetLayout(width, height);
        for (var s = 1; s <= ReviewSheet.MaxStars; s++) Assert.Equal(s, layout.HitTest(layout.Star(s).Center));
        Assert.Equal(ReviewSheetLayout.SubmitHit, layout.HitTest(layout.Submit.Center));
        Assert.Equal(ReviewSheetLayout.LaterHit, layout.HitTest(layout.Later.Center));
        // Aims 4 units below the panel's top edge, where no star or button lies, to hit the bare
        // panel.
        Assert.Equal(ReviewSheetLayout.PanelHit, layout.HitTest(layout.Panel.Center with { Y = layout.Panel.Y + 4 }));
        Assert.Equal(ReviewSheetLayout.Outside, layout.HitTest(new Vector2(2, 2)));
        Assert.True(layout.Panel.X >= 0 && layout.Panel.Right <= width && layout.Panel.Bottom <= height);
    }

    [Fact]
    public void Pressing_stars_picks_a_rating_that_submit_sends_and_closes()
    {
        var sheet = OpenSheet();
        // Submit without a rating is refused and leaves the sheet open.
        Assert.False(ReviewSheetScreen.SheetAction(sheet, ReviewSheetLayout.SubmitHit));
        Assert.True(sheet.IsOpen);
        Assert.True(ReviewSheetScreen.SheetAction(sheet, 2));
        // A later star replaces the earlier one, so 4 is sent and not 2.
        Assert.True(ReviewSheetScreen.SheetAction(sheet, 4));
        Assert.False(ReviewSheetScreen.SheetAction(sheet, ReviewSheetLayout.PanelHit));
        Assert.True(ReviewSheetScreen.SheetAction(sheet, ReviewSheetLayout.SubmitHit));
        Assert.False(sheet.IsOpen);
        Assert.Equal(4, sheet.LastSubmittedStars);
    }

    /// <summary>
    /// A step either way from no rating gives 1, never 0 or -1. A digit given together with accept
    /// is picked first and then sent, so 3 with accept submits 3, while accept with no rating
    /// leaves the sheet open.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, false, 1, true)]
    [InlineData(-1, 0, false, false, 1, true)]
    [InlineData(0, 5, false, false, 5, true)]
    [InlineData(0, 3, true, false, 0, false)]
    [InlineData(0, 0, true, false, 0, true)]
    [InlineData(1, 0, false, true, 0, false)]
    public void Keys_step_or_pick_the_rating_accept_submits_and_back_closes(int step, int digit, bool accept, bool back, int stars, bool stillOpen)
    {
        var sheet = OpenSheet();
        ReviewSheetScreen.SheetKeys(sheet, step, digit, accept, back);
        Assert.Equal(stillOpen, sheet.IsOpen);
        // Stars are compared only while the sheet is open; in the rows that close it the stars
        // column is a filler.
        if (stillOpen) Assert.Equal(stars, sheet.Stars);
        if (accept && digit > 0) Assert.Equal(digit, sheet.LastSubmittedStars);
        if (back) Assert.Equal(0, sheet.LastSubmittedStars);
    }

    private ReviewSheetScreen OpenSheetScreen(out ReviewSheet sheet)
    {
        sheet = OpenSheet();
        var screen = new ReviewSheetScreen(_world, sheet);
        _world.Ui.Screens.Add(screen);
        // The sheet is already open when its screen is added, so the screen takes charge at once.
        Assert.Same(screen, _world.Ui.Screens.InCharge);
        return screen;
    }

    /// <summary>
    /// The first row would change the rating and the other two involve leaving the sheet, so each
    /// slip would show in the open state or the star count checked at the end.
    /// </summary>
    [Theory]
    [InlineData(2, 4)]
    [InlineData(ReviewSheetLayout.LaterHit, ReviewSheetLayout.Outside)]
    [InlineData(ReviewSheetLayout.Outside, ReviewSheetLayout.LaterHit)]
    public void A_press_on_the_sheet_released_off_the_part_it_went_down_on_does_nothing(int downOn, int upOn)
    {
        OpenSheetScreen(out var sheet);
        var layout = new ReviewSheetLayout(_world.Screen.Width, _world.Screen.Height);
        Vector2 At(int part) => part switch
        {
            ReviewSheetLayout.LaterHit => layout.Later.Center,
            ReviewSheetLayout.Outside => new Vector2(2, 2),
            _ => layout.Star(part).Center,
        };

        _world.Ui.Deliver(InputEvent.Down(At(downOn)));
        Assert.False(_world.Ui.Deliver(InputEvent.Up(At(upOn))));

        Assert.Equal((true, 0), (sheet.IsOpen, sheet.Stars));
    }

    private void Keys(string keys)
    {
        // A word that starts with 1 to 5 is sent as a digit; any other must be the name of an
        // InputKey. An empty string sends nothing.
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            _world.Ui.Deliver(key[0] is >= '1' and <= '5' ? InputEvent.Digit(key[0] - '0') : InputEvent.Press(Enum.Parse<InputKey>(key)));
    }

    // Focus: 1 to 5 a star, S Submit, L Not now, - none. A fresh sheet starts on Not now.
    [Theory]
    [InlineData("", "L", 0)]
    [InlineData("Next", "1", 0)]
    [InlineData("Next Next Next", "3", 0)]
    [InlineData("Next Next Next Next Next Next", "L", 0)]
    [InlineData("Next Next Next Next Next Next Next", "1", 0)]
    [InlineData("Previous", "5", 0)]
    [InlineData("Previous Previous", "4", 0)]
    [InlineData("Next Previous", "L", 0)]
    [InlineData("Next Next Accept", "2", 2)]
    [InlineData("Next Next Next Next Next Accept Next", "S", 5)]
    [InlineData("4", "S", 4)]
    [InlineData("4 Previous Previous", "4", 4)]
    [InlineData("Next Next Right Right", "4", 4)]
    [InlineData("Next Next 5", "5", 5)]
    [InlineData("Next Left Left", "1", 1)]
    [InlineData("Right Right", "S", 2)]
    [InlineData("Next Next Next Next Next Next Right", "S", 1)]
    public void Tab_and_shift_tab_step_focus_along_the_stars_submit_and_not_now(string keys, string focus, int stars)
    {
        var screen = OpenSheetScreen(out var sheet);
        // Focus runs from Not now over stars 1 to 5, then Submit, and round again. Submit is
        // skipped while there is no rating, so six Next lead back to Not now. A digit or arrow
        // moves the focus along with the rating when a star has it, as Next Next 5 ends on 5; from
        // Not now it goes to Submit, as 4 does.
        Keys(keys);
        Assert.True(sheet.IsOpen);
        var expected = focus switch
        {
            "-" => ReviewSheetLayout.Outside,
            "S" => ReviewSheetLayout.SubmitHit,
            "L" => ReviewSheetLayout.LaterHit,
            _ => int.Parse(focus, System.Globalization.CultureInfo.InvariantCulture),
        };
        Assert.Equal(expected, screen.Focused);
        Assert.Equal(stars, sheet.Stars);
        // Whatever has focus wears the ring, round the part itself.
        var layout = new ReviewSheetLayout(1280, 720);
        // The ring's centre must hit the very part it marks; only a focus on nothing may have no
        // ring.
        if (layout.FocusRing(expected) is { } ring) Assert.Equal(expected, layout.HitTest(ring.Center));
        else Assert.Equal(ReviewSheetLayout.Outside, expected);
    }

    [Theory]
    [InlineData("Next Next Next Accept Next Next Next Accept", false, 3)]
    [InlineData("Accept", false, 0)]
    [InlineData("Next Previous Accept", false, 0)]
    [InlineData("3 Accept", false, 3)]
    [InlineData("Right Right Accept", false, 2)]
    public void Accept_presses_what_focus_is_on(string keys, bool open, int submitted)
    {
        var screen = OpenSheetScreen(out var sheet);
        // In the first row three Next reach star 3 and Accept picks it without moving the focus.
        // Three more pass 4 and 5 to Submit, where Accept sends 3. Accept on a fresh sheet presses
        // Not now, which closes it with 0 submitted.
        Keys(keys);
        Assert.Equal(open, sheet.IsOpen);
        Assert.Equal(submitted, sheet.LastSubmittedStars);
        // A closed sheet has no focused part.
        Assert.Equal(ReviewSheetLayout.Outside, screen.Focused);
    }

    [Fact]
    public void A_star_clicked_takes_focus_to_submit_so_enter_sends_that_rating()
    {
        var screen = OpenSheetScreen(out var sheet);
        var star = new ReviewSheetLayout(_world.Screen.Width, _world.Screen.Height).Star(4).Center;
        _world.Ui.Deliver(InputEvent.Down(star));
        Assert.True(_world.Ui.Deliver(InputEvent.Up(star)));
        // Unlike Accept on a focused star, which keeps the focus there, a click moves it on to
        // Submit.
        Assert.Equal(ReviewSheetLayout.SubmitHit, screen.Focused);

        Assert.True(_world.Ui.Deliver(InputEvent.Press(InputKey.Accept)));
        Assert.Equal((false, 4), (sheet.IsOpen, sheet.LastSubmittedStars));
    }

    [Fact]
    public void A_sheet_opened_again_starts_on_not_now_again()
    {
        var screen = OpenSheetScreen(out var sheet);
        Keys("Next Next");
        Assert.Equal(2, screen.Focused);
        Keys("Back");
        Assert.False(sheet.IsOpen);
        // The same screen object sees the sheet open a second time, so the focus left on star 2
        // must not survive.
        _launchAgain();
        Assert.True(sheet.IsOpen);
        Assert.Equal(ReviewSheetLayout.LaterHit, screen.Focused);
        Keys("Next");
        Assert.Equal(1, screen.Focused);
    }

    /// <summary>
    /// Back is refused on an interstitial at 0.5 seconds, before the 2 it needs, and Accept closes
    /// it at 2.5. On a rewarded ad at 0.5 seconds Back skips, while Accept leaves only if the
    /// reward was already paid on request, so Enter cannot throw away a reward still to come.
    /// </summary>
    [Theory]
    [InlineData(AdKind.Interstitial, 0.5, false, true, true)]
    [InlineData(AdKind.Interstitial, 2.5, true, false, false)]
    [InlineData(AdKind.Rewarded, 0.5, false, true, false)]
    [InlineData(AdKind.Rewarded, 0.5, true, false, true)]
    [InlineData(AdKind.Rewarded, 0.5, true, false, false, true)]
    public void Keys_close_an_advertisement_only_once_it_may_be_closed_and_back_skips_a_rewarded_one(AdKind kind, double seconds, bool accept, bool back, bool showingAfter, bool paidAtClaim = false)
    {
        // CloseAfterSeconds lies between the two moments tested, 0.5 and 2.5, and both lie before
        // the ads' ends at 3 and 4. With CloseWhenDone off as well, a closed ad can only be the
        // work of a key.
        var ads = new SimulatedAdMediation(_world, new AdSimulationSettings
        {
            InitializationSeconds = 0.25,
            LoadSeconds = 0.25,
            InterstitialSeconds = 3,
            RewardedSeconds = 4,
            CloseAfterSeconds = 2,
            CloseWhenDone = false,
            RewardPaidOnRequest = paidAtClaim,
        });
        var init = ads.Initialize(new AdInitializationOptions().SetGameId("4711"));
        Assert.True(_host.RunUntil(() => init.IsDone, 100));
        IMediationAd ad = kind == AdKind.Rewarded ? ads.CreateRewardedAd("unit") : ads.CreateInterstitialAd("unit");
        ad.Load();
        Assert.True(_host.RunUntil(() => ad.State == AdState.Loaded, 100));
        _world.Services.Add<IAdMediation>(ads);
        var screen = _world.Services.Get<AdvertisementScreen>();
        ad.Show();
        // Waits on the ad's own elapsed time, so the key arrives at or just after the moment the
        // row names.
        Assert.True(_host.RunUntil(() => ads.Screen.IsShowing && ads.Screen.Elapsed >= seconds, 100));
        // The focus ring is on a button exactly when Enter would leave by it.
        var ringed = screen.EnterButton(_world.Screen.Width, _world.Screen.Height) is not null;
        if (accept)
        {
            _world.Ui.Deliver(InputEvent.Press(InputKey.Accept));
            // Holds both ways: with a ring Accept must close the ad, and without one it must leave
            // it showing.
            Assert.Equal(ringed, !ads.Screen.IsShowing);
        }
        if (back) _world.Ui.Deliver(InputEvent.Press(InputKey.Back));
        Assert.Equal(showingAfter, ads.Screen.IsShowing);
        // None of the rewarded rows reaches the 4 seconds needed, so the ad itself has earned
        // nothing, even where the reward was paid on request.
        if (kind == AdKind.Rewarded) Assert.False(ads.Screen.RewardEarned);
    }
}
