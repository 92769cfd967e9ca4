namespace Runnel.Engine;

/// <summary>What a cast met: converts to true when it met a collider.</summary>
public struct RaycastHit2D
{
    public Collider2D? collider;
    /// <summary>The world point where the cast touched the collider.</summary>
    public Vector2 point;
    /// <summary>The surface normal at the point, pointing out of the collider toward the cast.</summary>
    public Vector2 normal;
    /// <summary>How far the cast travelled before touching (0 when it started inside).</summary>
    public float distance;
    /// <summary>The distance as a fraction of the cast's length (0 when it started inside).</summary>
    public float fraction;

    public readonly Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider?.transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;
}
