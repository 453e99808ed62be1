namespace Seafloor.Services.Ads;

/// <summary>An impression reported by the mediation's impression publisher.</summary>
public sealed class ImpressionEventArgs : EventArgs
{
    public ImpressionEventArgs(string adUnitId, ImpressionData? impressionData)
    {
        AdUnitId = adUnitId;
        ImpressionData = impressionData;
    }

    public string AdUnitId { get; }

    /// <summary>Absent when the serving network reports none.</summary>
    public ImpressionData? ImpressionData { get; }
}
