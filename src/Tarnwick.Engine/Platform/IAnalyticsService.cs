namespace Tarnwick.Engine.Platform;

/// <summary>
/// Records what the player sees and does. Implementations must never throw for a failed write
/// or a missing network: analytics is never worth stopping the game for.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>Begins a session; calls before it are ignored.</summary>
    void StartTracking();

    void LogScreen(string title);

    void LogEvent(string category, string action, string label, long value);

    void LogException(string description, bool fatal);

    /// <summary>A sale with no tax and no shipping.</summary>
    void LogTransaction(string transactionId, string affiliation, double revenue);

    /// <summary>Sends (or writes) everything queued so far.</summary>
    void Dispatch();
}
