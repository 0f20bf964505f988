using Tarnwick.Content;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;

namespace Tarnwick.Bench;

/// <summary>A quiet, seeded headless host over a throwaway data folder, removed on dispose.</summary>
internal sealed class BenchWorld : IDisposable
{
    public BenchWorld(string name, bool withContent = false, string? startScene = null, float frameTime = 1f / 60f, Action<ContentRegistry>? content = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "tarnwick-bench-" + name + "-" + Environment.ProcessId);
        Host = new HeadlessHost(new GameHostOptions
        {
            DataDirectory = Folder,
            Content = content ?? (withContent ? GameContent.Register : null),
            StartScene = startScene,
            LogToConsole = false,
            LogToFile = false,
            Seed = 1,
            Language = "en",
            FrameTime = frameTime,
        });
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Opens a 1280×720 window over a throwaway data folder (removed afterwards) and hands the host to
    /// <paramref name="measure"/>; without a display it says why and measures nothing.
    /// </summary>
    public static void InWindow(string title, string folderTag, Action<ContentRegistry> content, string? startScene, Action<DesktopHost> measure,
        bool antialiasing = true, bool hidden = false)
    {
        if (!DesktopHost.HasDisplay(out var why))
        {
            Console.WriteLine("== " + title + ": skipped (" + why + ")");
            return;
        }
        var folder = Path.Combine(Path.GetTempPath(), "tarnwick-bench-" + folderTag + "-" + Environment.ProcessId);
        try
        {
            using var host = DesktopHost.Open(new GameHostOptions
            {
                DataDirectory = folder,
                Content = content,
                StartScene = startScene,
                LogToConsole = false,
                LogToFile = false,
                Seed = 1,
                Language = "en",
                Antialiasing = antialiasing,
                VSync = false,
            }, width: 1280, height: 720, hidden: hidden);
            measure(host);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    public string Folder { get; }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
            // A file still held open elsewhere: the temporary folder is cleaned by the system later.
        }
    }
}
