using Tarnwick.Engine;
using Tarnwick.Engine.Platform;

namespace Tarnwick.Online;

/// <summary>
/// Puts the analytics service behind static calls, so callers never hold the service and never
/// fail because of it. Placed in the first scene; every call before it exists is ignored.
/// </summary>
public sealed class AnalyticsController : Behaviour
{
    private static AnalyticsController? current;

    /// <summary>The platform's service; when content leaves it empty the desktop's local file log is used.</summary>
    public IAnalyticsService? service;

    public static AnalyticsController? instance => current ? current : null;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            // The first scene loaded again: the running controller already tracks this session.
            Destroy(this);
            return;
        }
        current = this;
        DontDestroyOnLoad(gameObject);
        service ??= new LocalAnalyticsService();
        Call(static s => s.StartTracking());
    }

    protected override void OnDestroy()
    {
        if (current != this)
            return;
        current = null;
        Call(static s => s.Dispatch());
        try
        {
            (service as IDisposable)?.Dispose();
        }
        catch (Exception e)
        {
            Log.Warning("Analytics service failed to close: " + e.Message);
        }
    }

    public static void LogScreen(string title)
    {
        var s = ActiveService;
        if (s == null)
            return;
        try
        {
            s.LogScreen(title ?? "");
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    public static void LogEvent(string eventCategory, string eventAction, string eventLabel, long value)
    {
        var s = ActiveService;
        if (s == null)
            return;
        try
        {
            s.LogEvent(eventCategory ?? "", eventAction ?? "", eventLabel ?? "", value);
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    /// <summary>A failure the game recovered from (a save that could not be written, a damaged file).</summary>
    public static void LogException(string exceptionDescription)
    {
        var s = ActiveService;
        if (s == null)
            return;
        try
        {
            s.LogException(exceptionDescription ?? "", fatal: false);
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    /// <summary>A sale with no tax and no shipping; no flow of the game records one yet.</summary>
    public static void LogTransaction(string transID, string affiliation, double revenue)
    {
        var s = ActiveService;
        if (s == null)
            return;
        try
        {
            s.LogTransaction(transID ?? "", affiliation ?? "", revenue);
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    /// <summary>Sends what is queued now instead of at the next scene change.</summary>
    public static void Dispatch() => instance?.Call(static s => s.Dispatch());

    private static IAnalyticsService? ActiveService => instance?.service;

    private void Call(Action<IAnalyticsService> action)
    {
        if (service == null)
            return;
        try
        {
            action(service);
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    // Never through LogException: a broken service would only fail again.
    private static void Report(Exception e) => Log.Warning("Analytics call failed: " + e.Message);
}
