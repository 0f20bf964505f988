/*
 * Accepts a content registry and adds no templates to it.
 */
using Tarnwick.Engine;

namespace Tarnwick.Content.Level;

public static class LevelObjectTemplates
{
    public static void Register(ContentRegistry registry)
    {
    }
}
