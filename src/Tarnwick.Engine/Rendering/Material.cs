namespace Tarnwick.Engine.Rendering;

public enum ShadingMode
{
    /// <summary>Diffuse light from the sun plus ambient, with fog.</summary>
    Lit,
    /// <summary>The colour as it is, with fog (sky props, glowing things).</summary>
    Unlit,
}

public enum BlendMode
{
    /// <summary>Hides what lies behind it and writes depth.</summary>
    Opaque,
    /// <summary>Mixed over what lies behind it by its alpha.</summary>
    Transparent,
    /// <summary>Adds its colour (times alpha) to what lies behind it: glows, sparks, fire.</summary>
    Additive,
}

/// <summary>How a surface looks; shared between renderers.</summary>
public sealed class Material : Object
{
    public Material(string name = "Material") => this.name = name;

    public Material(string name, Color color, ShadingMode shading = ShadingMode.Lit) : this(name)
    {
        this.color = color;
        this.shading = shading;
    }

    private static Material? defaultMaterial;

    /// <summary>Plain light grey, for objects nobody coloured.</summary>
    public static Material Default => defaultMaterial ??= new Material("Default", new Color(0.8f, 0.8f, 0.8f));

    public Color color { get; set; } = Color.White;

    public ShadingMode shading { get; set; } = ShadingMode.Lit;

    /// <summary>Multiply the colour by the mesh's vertex colours.</summary>
    public bool useVertexColors { get; set; }

    /// <summary>Multiplies the colour; null samples white. Meshes map it with their texture coordinates.</summary>
    public Texture2D? texture { get; set; }

    /// <summary>
    /// Transparent and additive surfaces are drawn after opaque ones, far to near, testing depth
    /// without writing it.
    /// </summary>
    public BlendMode blendMode { get; set; }

    /// <summary>Not opaque; setting it true picks alpha blending.</summary>
    public bool transparent
    {
        get => blendMode != BlendMode.Opaque;
        set => blendMode = value ? BlendMode.Transparent : BlendMode.Opaque;
    }

    /// <summary>Whether fog fades it into the horizon.</summary>
    public bool fog { get; set; } = true;

    /// <summary>
    /// Which part of <see cref="texture"/> an interface image shows: the picture's coordinates are
    /// multiplied by the scale and moved by the offset (0–1, v up), so a sprite sheet plays cell by cell.
    /// </summary>
    public System.Numerics.Vector2 mainTextureScale { get; set; } = System.Numerics.Vector2.One;

    public System.Numerics.Vector2 mainTextureOffset { get; set; }

    /// <summary>Named texture properties; only "_MainTex" exists.</summary>
    public void SetTextureScale(string property, System.Numerics.Vector2 scale) => mainTextureScale = scale;

    public void SetTextureOffset(string property, System.Numerics.Vector2 offset) => mainTextureOffset = offset;

    public System.Numerics.Vector2 GetTextureScale(string property) => mainTextureScale;

    public System.Numerics.Vector2 GetTextureOffset(string property) => mainTextureOffset;
}
