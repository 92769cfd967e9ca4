namespace Runnel.Engine;

/// <summary>The scene's 2D physics world: named layers, the collision matrix, stepping and queries.</summary>
public sealed class Physics2D
{
    readonly string[] _layerNames = new string[32];

    internal Physics2D(Scene scene)
    {
        this.scene = scene;
        _layerNames[0] = "Default";
    }

    internal Scene scene { get; }

    /// <summary>Gravity in units per second squared.</summary>
    public Vector2 gravity = new(0f, -9.81f);

    public void SetLayerName(int layer, string name) => _layerNames[layer] = name;

    public string LayerToName(int layer) => _layerNames[layer] ?? "";

    public int NameToLayer(string name) => Array.IndexOf(_layerNames, name);

    /// <summary>A mask with the bits of the named layers set.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    internal void Step(float dt) { }

    internal void DispatchContacts() { }
}
