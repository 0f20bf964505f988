using Tarnwick.Engine;

namespace Tarnwick.Content.Levels;

/// <summary>
/// One scene per level file in "Content/Levels": the file's name without ".json" is the scene
/// name ("01Germany"). Every level is built by the same builder from its file.
/// </summary>
public static class LevelScenes
{
    public const string Folder = "Levels";

    public static string LevelFolder => Path.Combine(DataPaths.ContentRoot, Folder);

    public static void Register(ContentRegistry registry)
    {
        LevelItems.Register(registry);
        foreach (var file in LevelFiles())
            registry.RegisterScene(Definition(Path.GetFileNameWithoutExtension(file), file, registry));
    }

    /// <summary>The shipped level files, in scene-name order.</summary>
    public static IEnumerable<string> LevelFiles()
    {
        var folder = LevelFolder;
        if (!Directory.Exists(folder))
            return Array.Empty<string>();
        return Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal);
    }

    /// <summary>
    /// Every shipped level that reads, with its scene name, for lists outside the flight. A file
    /// that does not read is logged under <paramref name="reader"/> and left out: the level
    /// explains its fault itself when it is opened.
    /// </summary>
    public static List<(string scene, LevelFile level)> ReadAll(string reader)
    {
        var list = new List<(string scene, LevelFile level)>();
        foreach (var file in LevelFiles())
        {
            try
            {
                list.Add((Path.GetFileNameWithoutExtension(file), LevelFile.Parse(File.ReadAllText(file))));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
            {
                Log.Warning(reader + ": '" + file + "' could not be read (" + e.Message + ")");
            }
        }
        return list;
    }

    /// <summary>A level scene from one file: the file is read and the terrain generated while the scene loads.</summary>
    public static SceneDefinition Definition(string sceneName, string file, ContentRegistry registry) =>
        SceneDefinition.WithPreparation(sceneName, () => LevelData.Prepare(sceneName, file), data => LevelBuilder.Build(data, registry));
}
