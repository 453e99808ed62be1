namespace Seafloor.Services.Analytics;

/// <summary>One named value of an analytics event: a text or a 64-bit integer.</summary>
public readonly struct EventParameter
{
    public EventParameter(string name, string value)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Text = value ?? string.Empty;
        Integer = 0;
    }

    public EventParameter(string name, long value)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Text = null;
        Integer = value;
    }

    public string Name { get; }

    /// <summary>The text value; null for an integer parameter.</summary>
    public string? Text { get; }

    public long Integer { get; }

    public bool IsInteger => Text is null;

    public override string ToString() => IsInteger ? $"{Name}={Integer}" : $"{Name}={Text}";
}
