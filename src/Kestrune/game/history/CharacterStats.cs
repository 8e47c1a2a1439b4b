namespace Kestrune.Game.History;

/// <summary>One character's runs in the history: how many, how deep, and what ended them most often.</summary>
public sealed record CharacterStats(int Character, string CharacterName, int Runs, int BestFloor, double AverageFloor, string CommonEnd);
