namespace TeenPatti.LoadTest;

/// <summary>One stretch of traffic over the same joined clients; <see cref="Start"/> and <see cref="Stop"/> run around it.</summary>
public sealed record LoadPhase(string Name, Func<Task>? Start = null, Func<Task>? Stop = null);
