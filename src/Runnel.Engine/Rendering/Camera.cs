namespace Runnel.Engine;

/// <summary>
/// An orthographic camera looking along +z at its object's position: it shows <see cref="orthographicSize"/> × 2
/// world units from the bottom of the window to the top, and as much across as the window's shape allows. Its
/// rotation is not applied; the game never turns its camera.
/// </summary>
public sealed class Camera : Behaviour
{
    internal int slot = -1;

    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize = 5f;

    /// <summary>The colour the window is cleared to before the world is drawn.</summary>
    public Color backgroundColor = new(0.55f, 0.8f, 0.95f, 1f);

    public bool orthographic => true;

    public int pixelWidth => scene.screen.width;
    public int pixelHeight => scene.screen.height;

    /// <summary>Width over height of the view.</summary>
    public float aspect => pixelHeight <= 0 ? 1f : (float)pixelWidth / pixelHeight;

    /// <summary>Half the view's width in world units.</summary>
    public float orthographicHalfWidth => orthographicSize * aspect;

    /// <summary>The world box the camera sees (z spans the camera's depth only).</summary>
    public Bounds orthographicBounds
    {
        get
        {
            var p = transform.position;
            var half = new Vector3(orthographicHalfWidth, orthographicSize, 0f);
            return Bounds.FromMinMax(p - half, p + half);
        }
    }

    /// <summary>A screen point (pixels, y up from the bottom-left) to the world; z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = transform.position;
        float w = Math.Max(1, pixelWidth), h = Math.Max(1, pixelHeight);
        float x = p.X + (screen.X / w - 0.5f) * 2f * orthographicHalfWidth;
        float y = p.Y + (screen.Y / h - 0.5f) * 2f * orthographicSize;
        return new Vector3(x, y, p.Z + screen.Z);
    }

    /// <summary>A world point to the screen (pixels, y up from the bottom-left); z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = transform.position;
        float w = Math.Max(1, pixelWidth), h = Math.Max(1, pixelHeight);
        float halfW = orthographicHalfWidth;
        float x = halfW == 0f ? 0f : ((world.X - p.X) / (2f * halfW) + 0.5f) * w;
        float y = orthographicSize == 0f ? 0f : ((world.Y - p.Y) / (2f * orthographicSize) + 0.5f) * h;
        return new Vector3(x, y, world.Z - p.Z);
    }

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        if (active) scene.rendering.Register(this);
        else scene.rendering.Unregister(this);
    }

    internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        slot = -1;
    }
}
