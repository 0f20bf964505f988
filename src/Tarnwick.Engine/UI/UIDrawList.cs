using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.UI;

internal struct UIVertex
{
    /// <summary>Window pixels from the bottom-left.</summary>
    public Vector2 position;
    /// <summary>Texture coordinates, v up from the texture's bottom.</summary>
    public Vector2 uv;
    public Color32 color;
}

internal enum UICommandKind { Geometry, Text, Clip, NoClip }

internal struct UICommand
{
    public UICommandKind kind;
    public Texture2D? texture;
    public int start, count;
    public Text? text;
    public Matrix3x2 matrix;
    public Rect rect;
    public Color color;
    public Rect clip;
}

/// <summary>
/// One frame of interface drawing, in order: triangles per texture, texts, clip changes. Built by
/// the layout pass and read by the renderer; its arrays grow once and are reused every frame.
/// </summary>
internal sealed class UIDrawList
{
    public UIVertex[] vertices = new UIVertex[4096];
    public int vertexCount;
    public UICommand[] commands = new UICommand[256];
    public int commandCount;

    public void Clear()
    {
        vertexCount = 0;
        commandCount = 0;
    }

    private ref UICommand Push(UICommandKind kind)
    {
        if (commandCount == commands.Length)
            Array.Resize(ref commands, commands.Length * 2);
        ref var c = ref commands[commandCount++];
        c = default;
        c.kind = kind;
        return ref c;
    }

    /// <summary>Starts or continues a run of triangles with one texture.</summary>
    public void BeginGeometry(Texture2D texture)
    {
        if (commandCount > 0)
        {
            ref var last = ref commands[commandCount - 1];
            if (last.kind == UICommandKind.Geometry && ReferenceEquals(last.texture, texture))
                return;
        }
        ref var c = ref Push(UICommandKind.Geometry);
        c.texture = texture;
        c.start = vertexCount;
    }

    public void Triangle(in UIVertex a, in UIVertex b, in UIVertex c)
    {
        if (vertexCount + 3 > vertices.Length)
            Array.Resize(ref vertices, vertices.Length * 2);
        vertices[vertexCount++] = a;
        vertices[vertexCount++] = b;
        vertices[vertexCount++] = c;
        commands[commandCount - 1].count += 3;
    }

    public void Quad(in UIVertex a, in UIVertex b, in UIVertex c, in UIVertex d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public void AddText(Text text, Matrix3x2 matrix, Rect rect, Color color)
    {
        ref var c = ref Push(UICommandKind.Text);
        c.text = text;
        c.matrix = matrix;
        c.rect = rect;
        c.color = color;
    }

    public void SetClip(Rect? clip)
    {
        ref var c = ref Push(clip.HasValue ? UICommandKind.Clip : UICommandKind.NoClip);
        if (clip.HasValue)
            c.clip = clip.Value;
    }
}
