namespace Seafloor.Services.Analytics;

/// <summary>Who played the run that wrote a row: a person, the bot, the random player or a replay of a recording.</summary>
public enum RunKind
{
    Player,
    Autoplay,
    Monkey,
    Replay,
}
