/*
 * Sends purchase, level and interstitial events to the vendor service and then to the event SDK,
 * using the Vendor and Sdk properties and the TrackLevelEvent helper from the class's main half.
 * The purchase event builds both payloads itself because the two services take different keys. The
 * ATT listener methods have empty bodies, so calling them changes nothing.
 */
using System.Globalization;
using Seafloor.Services.Analytics;

namespace Seafloor.Game.Analytics;

// Kept for scene content, which may call them: the game itself reports none of these events.
public partial class AnalyticsManager
{
    /// <summary>
    /// An amount of 499 goes to the vendor as the culture-independent text "499" and to the SDK as
    /// the number 499. The receipt fills both the order and the receipt field.
    /// </summary>
    public void TrackPurchaseEvent(string currency, int amount, string itemType, string itemId, string cartType, string receipt, string signature)
    {
        // itemType, cartType and signature are not sent anywhere.
        Vendor.CustomData("VeloraPurchase", new Dictionary<string, object>(6)
        {
            ["u_revenue"] = amount.ToString(CultureInfo.InvariantCulture),
            ["u_currency"] = currency,
            ["u_quantity"] = "1",
            ["u_content_id"] = itemId,
            ["u_order_id"] = receipt,
            ["u_receipt_id"] = receipt,
        });
        // Reached only once the vendor call has returned; an exception there leaves this event
        // unsent.
        Sdk.LogEvent("FirebasePurchase",
            new EventParameter("fb_currency", currency),
            new EventParameter("fb_amount", (long)amount),
            new EventParameter("fb_quantity", "1"),
            new EventParameter("fb_content_id", itemId),
            new EventParameter("fb_order_id", receipt),
            new EventParameter("fb_receipt_id", receipt));
    }

    public void TrackLevelFailed(string levelNumber) => TrackLevelEvent("LevelFailed", levelNumber);

    public void TrackLevelRestarted(string levelNumber) => TrackLevelEvent("LevelRestarted", levelNumber);

    public void TrackInterstitialADShownEvent(string levelNumber) => TrackLevelEvent("InterstitialAdShown", levelNumber);

    public void TrackInterstitialADFailedEvent(string levelNumber) => TrackLevelEvent("InterstitialAdFailed", levelNumber);

    public void GameAnalyticsATTListenerNotDetermined() { }

    public void GameAnalyticsATTListenerRestricted() { }

    public void GameAnalyticsATTListenerDenied() { }

    public void GameAnalyticsATTListenerAuthorized() { }
}
