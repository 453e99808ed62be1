namespace Seafloor.Game.Tests.Ads;

/// <summary>The three outcome callbacks of one request, recording what they were called with.</summary>
internal sealed class Outcomes
{
    public List<string> Calls { get; } = new();

    public Action<string> Complete => id => Calls.Add("complete:" + id);
    public Action<string> Skip => id => Calls.Add("skip:" + id);
    public Action<string> Fail => id => Calls.Add("fail:" + id);

    public string Joined => string.Join("|", Calls);
}
