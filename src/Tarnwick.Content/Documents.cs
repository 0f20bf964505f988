using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>The two XML game documents, read from Content/Documents when first looked up.</summary>
public static class Documents
{
    public static void Register(ContentRegistry registry)
    {
        registry.RegisterTextFile("GliderPartsInfo", "Documents/GliderPartsInfo.xml");
        registry.RegisterTextFile("GameConfig", "Documents/GameConfig.xml");
    }
}
