namespace Seafloor.Game.Tuning;

/// <summary>The record one level index will use, where it comes from and, for a fallback, why.</summary>
public sealed record LevelDecision(int Index, Consumable Record, LevelSource Source, string? Reason);
