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
