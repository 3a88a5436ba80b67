using System.Diagnostics;

namespace GameEngine;

/// <summary>A monotonic source of seconds for the frame loop.</summary>
public interface IFrameClock
{
    double Now { get; }
}

/// <summary>A clock that moves only when told: tests and the headless host drive time with it.</summary>
public sealed class ManualClock : IFrameClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds));
        Now += seconds;
    }
}

public sealed class SystemClock : IFrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}
