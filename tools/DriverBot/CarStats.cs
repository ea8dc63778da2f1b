namespace Ghostlane.Tools.DriverBot;

/// <summary>The stats a car is raced with (car table plus course bonus, as the race scene adds them) and its weight.</summary>
public sealed record CarStats(int Speed = 50, int Accel = 50, int Grip = 50, int Brake = 50, int Weight = 50, int CarId = 6);
