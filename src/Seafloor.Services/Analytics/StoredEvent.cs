namespace Seafloor.Services.Analytics;

/// <summary>
/// One event on its way to the store, or a marker whose completion says that everything queued
/// before it has been written (or given up on).
/// </summary>
internal sealed class StoredEvent
{
    private static readonly EventParameter[] NoParameters = [];

    private StoredEvent(string service, string name, long utcTicks, EventParameter[] parameters, AnalyticsContext context, TaskCompletionSource? marker)
    {
        Context = context;
        Service = service;
        Name = name;
        UtcTicks = utcTicks;
        Parameters = parameters;
        Marker = marker;
    }

    public string Service { get; }
    public string Name { get; }
    public long UtcTicks { get; }
    public EventParameter[] Parameters { get; }
    public AnalyticsContext Context { get; }
    public TaskCompletionSource? Marker { get; }

    public static StoredEvent Event(string service, string name, EventParameter[]? parameters, AnalyticsContext context) =>
        new(service, name, DateTime.UtcNow.Ticks, parameters is { Length: > 0 } ? parameters : NoParameters, context, null);

    public static StoredEvent MarkerFor(TaskCompletionSource marker) => new(string.Empty, string.Empty, 0, NoParameters, AnalyticsContext.Unknown, marker);
}
