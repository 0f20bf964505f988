using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Content.Levels;

/// <summary>
/// What a level scene shows when its file cannot be built: which file and what is wrong, until a
/// key or a click takes the player back to the hangar (or the start scene without one).
/// </summary>
public sealed class LevelMessage : Behaviour
{
    public const string MenuScene = "MainMenu";

    public ScreenLabel? title;
    public ScreenLabel? detail;
    [NonSerialized] public ContentRegistry? registry;
    [NonSerialized] private bool leaving;

    public static LevelMessage Show(string fileName, string problem, ContentRegistry registry)
    {
        Log.Error("Level '" + fileName + "' " + problem);
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.13f, 0.15f, 0.19f);
        var go = new GameObject("LevelMessage");
        var message = go.AddComponent<LevelMessage>();
        message.registry = registry;
        message.title = Label(go, "Title", "This level cannot be opened", 40f, 0.62f);
        message.detail = Label(go, "Detail", Wrap(fileName + ": " + problem, 90), 20f, 0.48f);
        Label(go, "Hint", "Press any key to go back", 22f, 0.3f);
        return message;
    }

    private static ScreenLabel Label(GameObject parent, string name, string text, float size, float height)
    {
        var label = new GameObject(name, parent.transform).AddComponent<ScreenLabel>();
        label.text = text;
        label.fontSize = size;
        label.anchor = new Vector2(0.5f, height);
        label.alignment = TextAlignment.Center;
        return label;
    }

    /// <summary>Breaks a long message between words into lines of at most <paramref name="width"/> characters.</summary>
    public static string Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0)
                line.Append(' ');
            line.Append(word);
        }
        lines.Add(line.ToString());
        return string.Join("\n", lines);
    }

    /// <summary>The menu scene (the course list, in the hangar's place), else the scene the game starts in.</summary>
    public string? BackScene()
    {
        if (SceneManager.IsRegistered(MenuScene))
            return MenuScene;
        var fallback = registry?.DefaultScene;
        return fallback != null && fallback != SceneManager.GetActiveScene().name && SceneManager.IsRegistered(fallback) ? fallback : null;
    }

    protected override void Update()
    {
        if (leaving || !(Input.anyKeyDown || Input.GetMouseButtonDown(0)))
            return;
        leaving = true;
        if (BackScene() is { } scene)
            SceneManager.LoadScene(scene);
        else
            Application.Quit();
    }
}
