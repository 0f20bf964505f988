using Serilog;
using Serilog.Core;
using Serilog.Events;

namespace Tarnwick.Engine;

/// <summary><see cref="Debug"/> lines are written only while <see cref="Log.DebugEnabled"/> is set.</summary>
public enum LogLevel { Info, Warning, Error, Debug }

/// <summary>The engine's log: plain lines to the console and to a rolling file in the data folder.</summary>
public static class Log
{
    private static Logger? logger;
    private static readonly object Gate = new();
    private static bool writeConsole = true;

    /// <summary>Every line, for tests and the in-game console. Called on the thread that logged.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    /// <summary>
    /// Every error, with where it happened (the message, or the context an exception was logged with)
    /// and the exception if there is one: the game's exception log listens. Called on the thread that
    /// logged; an error logged while a handler runs is not raised again, so a failing handler cannot loop.
    /// </summary>
    public static event Action<string, Exception?>? ErrorLogged;

    [ThreadStatic] private static bool raisingError;

    /// <summary>
    /// Developer lines (<see cref="Debug(string)"/>) reach the console, the file and <see cref="LineWritten"/>
    /// only while this is set; the player's log stays free of them. Callers that build a message guard on it.
    /// </summary>
    public static bool DebugEnabled { get; set; }

    /// <summary>Where the file sink writes, or null before <see cref="Configure"/>.</summary>
    public static string? LogDirectory { get; private set; }

    public static void Configure(string? logDirectory, bool console = true)
    {
        lock (Gate)
        {
            logger?.Dispose();
            var config = new LoggerConfiguration().MinimumLevel.Debug();
            const string template = "{Timestamp:HH:mm:ss.fff} [{Level:u3}] {Message:lj}{NewLine}{Exception}";
            string? unusable = null;
            if (logDirectory != null && !TryCreate(logDirectory, out unusable))
                logDirectory = null;
            if (logDirectory != null)
            {
                config = config.WriteTo.File(Path.Combine(logDirectory, "tarnwick-.log"), outputTemplate: template,
                    rollingInterval: RollingInterval.Day, retainedFileCountLimit: 7, fileSizeLimitBytes: 8 << 20,
                    rollOnFileSizeLimit: true, shared: false, flushToDiskInterval: TimeSpan.FromSeconds(1));
            }
            logger = config.CreateLogger();
            LogDirectory = logDirectory;
            writeConsole = console;
            if (unusable != null)
                Warning(unusable);
        }
    }

    // A folder that cannot hold the log costs the file, never the game.
    private static bool TryCreate(string directory, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(directory);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = "No log file: the folder '" + directory + "' cannot be created (" + e.Message + ")";
            return false;
        }
    }

    public static void Shutdown()
    {
        lock (Gate)
        {
            logger?.Dispose();
            logger = null;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message, null, null);
    public static void Warning(string message) => Write(LogLevel.Warning, message, null, null);
    public static void Error(string message) => Write(LogLevel.Error, message, null, message);

    public static void Debug(string message)
    {
        if (DebugEnabled)
            Write(LogLevel.Debug, message, null, null);
    }
    public static void Exception(Exception exception, string? context = null)
        => Write(LogLevel.Error, context == null ? exception.Message : context + ": " + exception.Message, exception, context ?? "");

    private static void Write(LogLevel level, string message, Exception? exception, string? where)
    {
        var target = logger;
        if (target != null)
        {
            var serilogLevel = level switch
            {
                LogLevel.Warning => LogEventLevel.Warning,
                LogLevel.Error => LogEventLevel.Error,
                LogLevel.Debug => LogEventLevel.Debug,
                _ => LogEventLevel.Information,
            };
            // The message is passed as a property so braces in it are never read as a template.
            target.Write(serilogLevel, exception, "{Line:l}", message);
        }
        if (writeConsole)
        {
            var tag = level switch { LogLevel.Info => "INF", LogLevel.Warning => "WRN", LogLevel.Debug => "DBG", _ => "ERR" };
            var line = DateTime.Now.ToString("HH:mm:ss.fff") + " [" + tag + "] " + message;
            if (level is LogLevel.Info or LogLevel.Debug) Console.Out.WriteLine(line); else Console.Error.WriteLine(line);
            if (exception != null) Console.Error.WriteLine(exception);
        }
        LineWritten?.Invoke(level, message);
        if (where != null && ErrorLogged is { } listeners && !raisingError)
            RaiseError(listeners, where, exception);
    }

    private static void RaiseError(Action<string, Exception?> listeners, string where, Exception? exception)
    {
        raisingError = true;
        try
        {
            listeners(where, exception);
        }
        catch (Exception e)
        {
            Warning("A listener to logged errors failed: " + e.Message);
        }
        finally
        {
            raisingError = false;
        }
    }
}
