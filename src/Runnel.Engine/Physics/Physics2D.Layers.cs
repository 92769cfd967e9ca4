using nkast.Aether.Physics2D.Dynamics;

namespace Runnel.Engine;

// Named layers and the collision matrix: which layers collide, and the Aether filter each collider gets from them.
public sealed partial class Physics2D
{
    readonly string[] _layerNames = new string[32];
    // For each layer, the layers it collides with.
    readonly int[] _layerMasks = new int[32];
    int _matrixVersion;

    public void SetLayerName(int layer, string name) => _layerNames[layer] = name;

    public string LayerToName(int layer) => _layerNames[layer] ?? "";

    public int NameToLayer(string name) => Array.IndexOf(_layerNames, name);

    /// <summary>A mask with the bit of the named layer set, or 0 if no layer has that name.</summary>
    public int GetMask(string name) => LayerBit(name);

    /// <summary>A mask with the bits of the two named layers set (names of no layer add nothing).</summary>
    public int GetMask(string name1, string name2) => LayerBit(name1) | LayerBit(name2);

    /// <summary>A mask with the bits of the named layers set; a list of names written out in the call allocates nothing.</summary>
    public int GetMask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (var n in names) mask |= LayerBit(n);
        return mask;
    }

    int LayerBit(string name)
    {
        int l = NameToLayer(name);
        return l >= 0 ? 1 << l : 0;
    }

    /// <summary>Makes colliders on the two layers pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            _layerMasks[layer1] &= ~(1 << layer2);
            _layerMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            _layerMasks[layer1] |= 1 << layer2;
            _layerMasks[layer2] |= 1 << layer1;
        }
        _matrixVersion++;
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_layerMasks[layer1] & (1 << layer2)) == 0;
    }

    /// <summary>The layers that colliders on <paramref name="layer"/> collide with.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return _layerMasks[layer];
    }

    static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }

    /// <summary>Whether the collider sits on a body whose object is not its own (and so can be hidden while the body goes on).</summary>
    static bool IsOnChild(Collider2D c) =>
        c.staticAetherBody == null && c.attachedRigidbody != null && !ReferenceEquals(c.attachedRigidbody.gameObject, c.gameObject);

    void ApplyFilter(Collider2D c)
    {
        int layer = c.gameObject.layer & 31;
        c.filterLayer = layer;
        c.filterMatrixVersion = _matrixVersion;
        var f = c.fixture;
        if (f == null) return;
        var category = (Category)(1 << layer);
        var mask = (Category)_layerMasks[layer];
        if (!c.registered && IsOnChild(c))
        {
            category = Category.None;
            mask = Category.None;
        }
        if (f.CollisionCategories != category) f.CollisionCategories = category;
        if (f.CollidesWith != mask) f.CollidesWith = mask;
    }
}
