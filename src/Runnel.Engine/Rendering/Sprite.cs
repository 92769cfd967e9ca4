namespace Runnel.Engine;

/// <summary>A region of a texture with a pivot and a scale: what a sprite renderer or an interface image shows.</summary>
public sealed class Sprite
{
    public Sprite(string name, int texture, float x, float y, float width, float height, Vector2 pivot, float pixelsPerUnit, Vector4 border = default)
    {
        this.name = name;
        this.texture = texture;
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    public string name { get; }
    /// <summary>Which texture the region lies in (<see cref="TextureIds"/>).</summary>
    public int texture { get; }
    /// <summary>Top-left corner of the region in texture pixels, y down.</summary>
    public float x { get; }
    public float y { get; }
    public float width { get; }
    public float height { get; }
    /// <summary>Normalised pivot in the region, y up from its bottom.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Slicing border in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    /// <summary>The size in world units when drawn at scale 1.</summary>
    public Vector2 size => new(width / pixelsPerUnit, height / pixelsPerUnit);

    /// <summary>The sprite's box in its own space (world units at scale 1, the pivot at the origin).</summary>
    public Bounds bounds
    {
        get
        {
            var s = size;
            var min = new Vector2(-pivot.X * s.X, -pivot.Y * s.Y);
            return Bounds.FromMinMax(new Vector3(min, 0f), new Vector3(min + s, 0f));
        }
    }

    public override string ToString() => $"Sprite '{name}'";
}
