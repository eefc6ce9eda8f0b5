namespace Skyhaul.Economy;

/// <summary>
/// One played round as the simulation saw it: its storage slots, the seconds it ran (pauses and the end screen left
/// out), the mean number of items on the visible field that could be tapped, and the share of its time with two or
/// fewer of them; when it started (minutes of play) and what it collected before any video.
/// </summary>
public sealed record RoundSample(int Slots, int ShrinkIndex, double Seconds, double MeanOnField, double SparseShare, double StartMinute, int Pay);
