namespace Runnel.Engine;

/// <summary>A 2D collision shape. Without a <see cref="Rigidbody2D"/> on its object it is static.</summary>
public abstract class Collider2D : Component
{
    public bool isTrigger;
    public Vector2 offset;

    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds bounds { get; }
}
