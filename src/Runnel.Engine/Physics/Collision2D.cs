namespace Runnel.Engine;

/// <summary>
/// A collision as a behaviour sees it: the other object's collider, its bounds and tag. The engine reuses these
/// objects from one physics step to the next, so keep the values, not the object.
/// </summary>
public sealed class Collision2D
{
    /// <summary>The other object's collider.</summary>
    public Collider2D collider { get; internal set; } = null!;
    /// <summary>This object's collider that took part.</summary>
    public Collider2D otherCollider { get; internal set; } = null!;
    /// <summary>This object's velocity relative to the other's at the contact point, as the contact began.</summary>
    public Vector2 relativeVelocity { get; internal set; }
    /// <summary>Contact normal pointing from the other collider toward this one.</summary>
    public Vector2 normal { get; internal set; }
    public Vector2 point { get; internal set; }

    /// <summary>The other object: the one with the other collider's body when it has one (a rig's root), else the collider's own.</summary>
    public GameObject gameObject => collider.attachedRigidbody?.gameObject ?? collider.gameObject;
    public Transform transform => gameObject.transform;
    /// <summary>The tag of <see cref="gameObject"/>.</summary>
    public string tag => gameObject.tag;
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
}
