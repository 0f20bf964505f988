using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Presentation;

/// <summary>
/// Plays a sprite sheet on its image: cells left to right, then top to bottom, at <see cref="fps"/>
/// on the game clock. <see cref="column"/> and <see cref="row"/> shift the whole run on the sheet.
/// </summary>
public sealed class SpriteAnimation : Behaviour
{
    public int colCount = 2;
    public int rowCount = 2;
    public int totalCells = 4;
    public float fps = 10f;
    public int row;
    public int column;

    [NonSerialized] private Material? material;

    protected override void Start()
    {
        var image = GetComponent<Image>();
        if (image == null)
        {
            Log.Error("SpriteAnimation on '" + name + "' needs an Image on the same object");
            return;
        }
        // Copies of a template would otherwise all write into one shared material.
        image.material ??= new Material(name + " sheet");
        material = image.material;
    }

    protected override void Update()
    {
        if (material == null || totalCells <= 0 || colCount <= 0 || rowCount <= 0)
            return;
        int index = (int)MathF.Floor(Time.time * fps) % totalCells;
        int u = index % colCount;
        int v = index / colCount;
        float width = 1f / colCount;
        float height = 1f / rowCount;
        material.SetTextureScale("_MainTex", new Vector2(width, height));
        material.SetTextureOffset("_MainTex", new Vector2((u + column) * width, 1f - height - (v + row) * height));
    }
}
