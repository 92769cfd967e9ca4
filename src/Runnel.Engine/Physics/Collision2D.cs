namespace Runnel.Engine;

/// <summary>A collision as a behaviour sees it: the other object's collider, its bounds and tag.</summary>
public sealed class Collision2D
{
    /// <summary>The other object's collider.</summary>
    public Collider2D collider { get; internal set; } = null!;
    /// <summary>This object's collider that took part.</summary>
    public Collider2D otherCollider { get; internal set; } = null!;
    public Vector2 relativeVelocity { get; internal set; }
    /// <summary>Contact normal pointing from the other collider toward this one.</summary>
    public Vector2 normal { get; internal set; }
    public Vector2 point { get; internal set; }

    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public string tag => collider.gameObject.tag;
}
