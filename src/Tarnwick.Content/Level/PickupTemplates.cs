/*
 * Accepts a content registry and adds no templates to it.
 */
using Tarnwick.Engine;

namespace Tarnwick.Content.Level;

public static class PickupTemplates
{
    public static void Register(ContentRegistry registry)
    {
    }
}
