using Tarnwick.Engine;

namespace Tarnwick.Content.Levels;

public static class LevelScenes
{
    public static void Register(ContentRegistry registry)
    {
    }
}
