using System.Runtime.CompilerServices;

namespace Tarnwick.Game.Tests;

/// <summary>The repository the tests were built from, for tests that read files as authored.</summary>
internal static class SourceTree
{
    /// <summary>The folder holding Tarnwick.sln, found from the build output or, failing that, from this source file.</summary>
    public static string Root([CallerFilePath] string sourceFile = "")
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(sourceFile) ?? "" })
        {
            for (var dir = string.IsNullOrEmpty(start) ? null : new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Tarnwick.sln")))
                    return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("No Tarnwick.sln above " + AppContext.BaseDirectory + " or " + sourceFile);
    }
}
