namespace Tarnwick.Engine.Rendering;

public enum ShadingMode
{
    /// <summary>Diffuse light from the sun plus ambient, with fog.</summary>
    Lit,
    /// <summary>The colour as it is, with fog (sky props, glowing things).</summary>
    Unlit,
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

    /// <summary>Blended over what is behind it; drawn after opaque geometry, far to near.</summary>
    public bool transparent { get; set; }

    /// <summary>Whether fog fades it into the horizon.</summary>
    public bool fog { get; set; } = true;
}
