namespace Runnel.Game.Composition;

/// <summary>The character rig's file: where each of the nine renderers sits, and how it swings in the run.</summary>
public sealed class RigFile
{
    public float pixelsPerUnit { get; set; }
    public List<RigRenderer> renderers { get; set; } = new();
}

public sealed class RigRenderer
{
    public int index { get; set; }
    public string name { get; set; } = "";
    public string slot { get; set; } = "";
    public float x { get; set; }
    public float y { get; set; }
    public int order { get; set; }
    public bool flipX { get; set; }
    public float shade { get; set; } = 1f;
    public float swing { get; set; }
    public float phase { get; set; }
}
