namespace Rondavo.Server.Domain.Economy;

/// <summary>One of the game's cars as the server knows it: its level, name, pay per lap and speed before any factor.</summary>
public sealed record EconomyCar(int Level, string Name, double Earnings, double Speed);
