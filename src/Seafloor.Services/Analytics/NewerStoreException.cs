namespace Seafloor.Services.Analytics;

/// <summary>The analytics database carries a schema version this game does not know.</summary>
internal sealed class NewerStoreException(int version) : Exception($"The analytics store has schema version {version}")
{
    public int Version { get; } = version;
}
