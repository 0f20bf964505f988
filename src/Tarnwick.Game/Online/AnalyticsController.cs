using System.Collections.Concurrent;
using System.Diagnostics;
using Tarnwick.Engine;
using Tarnwick.Engine.Platform;

namespace Tarnwick.Online;

/// <summary>
/// Puts the analytics service behind static calls, so callers never hold the service and never
/// fail because of it. Placed in the first scene; every call before it exists is ignored. Every
/// error the game logs (a failed save or preferences write, a content fault, a level that could not
/// be built, an exception in the loop) goes to the exception log as where it happened and the
/// exception's type and message: never the data that was being written.
/// </summary>
public sealed class AnalyticsController : Behaviour
{
    private static AnalyticsController? current;

    /// <summary>The platform's service; when content leaves it empty the desktop's local file log is used.</summary>
    public IAnalyticsService? service;

    private readonly Action<string, Exception?> onErrorLogged;
    // The service is used on the main thread only; errors logged by workers wait here for the next frame.
    private readonly ConcurrentQueue<string> fromOtherThreads = new();
    private int mainThread;
    private string? lastDescription;

    public AnalyticsController() => onErrorLogged = OnErrorLogged;

    public static AnalyticsController? instance => current ? current : null;

    /// <summary>Makes the run's controller now when the start-up work before the first scene should be recorded too.</summary>
    public static AnalyticsController Ensure() =>
        instance ?? new GameObject(nameof(AnalyticsController)).AddComponent<AnalyticsController>();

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
        mainThread = Environment.CurrentManagedThreadId;
        Log.ErrorLogged += onErrorLogged;
    }

    protected override void Update()
    {
        if (!fromOtherThreads.IsEmpty)
            RecordFromOtherThreads();
    }

    protected override void OnDestroy()
    {
        if (current != this)
            return;
        Log.ErrorLogged -= onErrorLogged;
        RecordFromOtherThreads();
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

    private void OnErrorLogged(string where, Exception? exception)
    {
        var description = Describe(where, exception);
        if (Environment.CurrentManagedThreadId == mainThread)
            Record(description);
        else
            fromOtherThreads.Enqueue(description);
    }

    private void RecordFromOtherThreads()
    {
        while (fromOtherThreads.TryDequeue(out var description))
            Record(description);
    }

    // A fault that repeats every frame is one entry, not a file full of them.
    private void Record(string description)
    {
        if (description == lastDescription)
            return;
        lastDescription = description;
        LogException(description);
    }

    /// <summary>
    /// Where it happened, then the exception's type and message and the game method it came out of;
    /// what was being read or written is not part of an exception, so it never reaches the log.
    /// </summary>
    internal static string Describe(string where, Exception? exception)
    {
        if (exception == null)
            return where;
        var text = exception.GetType().Name + ": " + exception.Message;
        if (where.Length > 0)
            text = where + " — " + text;
        return GameMethod(exception) is { } method ? text + " (in " + method + ")" : text;
    }

    private static string? GameMethod(Exception exception)
    {
        var frames = new StackTrace(exception, fNeedFileInfo: false).GetFrames();
        foreach (var frame in frames)
        {
            var method = frame.GetMethod();
            var type = method?.DeclaringType;
            if (type?.Namespace is not { } ns || !ns.StartsWith("Tarnwick", StringComparison.Ordinal))
                continue;
            var name = method!.Name;
            // Routines and lambdas live in generated nested types: "<Save>d__4" stands for Save.
            while (type.DeclaringType != null && type.Name.StartsWith('<'))
            {
                int close = type.Name.IndexOf('>');
                if (close > 1)
                    name = type.Name[1..close];
                type = type.DeclaringType;
            }
            return type.Name + "." + name;
        }
        return null;
    }
}
