namespace GameEngine;

public interface ITimeSource
{
    DateTime UtcNow { get; }

    DateTime Now { get; }
}

public sealed class SystemTimeSource : ITimeSource
{
    public static readonly SystemTimeSource Instance = new();

    // The one place the wall clock is read.
#pragma warning disable RS0030
    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}

/// <summary>A clock that moves only when told to; local time follows the given time zone (default: the machine's).</summary>
public sealed class ManualTimeSource : ITimeSource
{
    private readonly object _gate = new();
    private DateTime _utc;

    public ManualTimeSource(DateTime utcNow, TimeZoneInfo? zone = null)
    {
        _utc = DateTime.SpecifyKind(utcNow.Kind == DateTimeKind.Local ? utcNow.ToUniversalTime() : utcNow, DateTimeKind.Utc);
        Zone = zone ?? TimeZoneInfo.Local;
    }

    /// <summary>A clock whose local time is <paramref name="localNow"/> in <paramref name="zone"/>.</summary>
    public static ManualTimeSource AtLocal(DateTime localNow, TimeZoneInfo? zone = null)
    {
        zone ??= TimeZoneInfo.Local;
        var utc = TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(localNow, DateTimeKind.Unspecified), zone);
        return new ManualTimeSource(utc, zone);
    }

    public TimeZoneInfo Zone { get; }

    public DateTime UtcNow
    {
        get
        {
            lock (_gate)
                return _utc;
        }
    }

    public DateTime Now
    {
        get
        {
            var local = TimeZoneInfo.ConvertTimeFromUtc(UtcNow, Zone);
            return Zone == TimeZoneInfo.Local ? DateTime.SpecifyKind(local, DateTimeKind.Local) : local;
        }
    }

    public void Advance(TimeSpan by)
    {
        lock (_gate)
            _utc += by;
    }

    public void SetUtc(DateTime utcNow)
    {
        lock (_gate)
            _utc = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
    }
}

/// <summary>The game's wall clock: local and UTC date and time from a replaceable source.</summary>
public static class TimeSource
{
    private static ITimeSource _current = SystemTimeSource.Instance;

    public static ITimeSource Current => _current;

    public static DateTime Now => _current.Now;

    public static DateTime UtcNow => _current.UtcNow;

    public static void Set(ITimeSource? source) => _current = source ?? SystemTimeSource.Instance;

    public static void Reset() => _current = SystemTimeSource.Instance;
}
