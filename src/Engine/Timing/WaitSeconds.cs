namespace Engine.Timing;

/// <summary>Yielded by a timed routine to wait a number of game seconds.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
