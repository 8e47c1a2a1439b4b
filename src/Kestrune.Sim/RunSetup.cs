namespace Kestrune.Sim;

/// <summary>What one run is given: its seed, the character with its bought upgrades, and how it is played.</summary>
public readonly record struct RunSetup(ulong Seed, int Character, int Upgrades, PolicyKind Policy);
