using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Glider;

namespace Tarnwick.Content.Gliders;

/// <summary>Looks that parts take on in play: the warm shell around an evolved part.</summary>
public static class GliderEffects
{
    public static void Register(ContentRegistry registry)
    {
        // Unlit and see-through, so the shell reads as a glow around the part at any sun angle.
        registry.RegisterAsset(GliderPart.EvolvedMaterialPath, static () => new Material("GliderEvoMat1", new Color(1f, 0.82f, 0.32f, 0.38f), ShadingMode.Unlit)
        {
            transparent = true,
            fog = true,
        });
    }
}
