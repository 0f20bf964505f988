using Tarnwick.Engine;

namespace Tarnwick.Data;

/// <summary>The local wall clock the game counts energy and deliveries by; tests set it.</summary>
public static class GameClock
{
    private static Func<DateTime>? overrideNow;

    static GameClock() => StaticState.Register(() => overrideNow = null);

    public static DateTime Now => overrideNow?.Invoke() ?? DateTime.SpecifyKind(DateTime.UtcNow.ToLocalTime(), DateTimeKind.Local);

    public static DateTime UtcNow => overrideNow?.Invoke().ToUniversalTime() ?? DateTime.UtcNow;

    /// <summary>Replaces the clock (null restores the real one).</summary>
    public static void Set(Func<DateTime>? now) => overrideNow = now;
}
