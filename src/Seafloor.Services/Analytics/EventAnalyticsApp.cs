namespace Seafloor.Services.Analytics;

/// <summary>The SDK's application object; the default one is made on first use.</summary>
public sealed class EventAnalyticsApp
{
    public const string DefaultName = "[DEFAULT]";

    internal EventAnalyticsApp(string name, string sessionId)
    {
        Name = name;
        SessionId = sessionId;
        CreatedUtc = DateTime.UtcNow;
    }

    public string Name { get; }
    public string SessionId { get; }
    public DateTime CreatedUtc { get; }

    public override string ToString() => Name;
}
