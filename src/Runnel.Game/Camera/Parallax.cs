using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// The background layers: each follows its own fraction of the camera's sideways motion and repeats to the right by
/// moving one tile width once the camera has passed it. Also bobs the water.
/// </summary>
public class Parallax : Behaviour
{
    /// <summary>The layers, each a tiled sprite; entry 1 is anchored to the top of the view.</summary>
    public Transform[] backgrounds = [];
    /// <summary>Per layer, the part of the camera's motion it follows: 0 stays put in the world, 1 moves with the camera.</summary>
    public float[] paralaxSpeed = [];
    public Transform camTransform = null!;
    /// <summary>Per layer, its tile width, the step of its wrap-around; 0 for a layer that is switched off.</summary>
    public float[] xSizes = [];
    bool bgInitialized;
    public Vector3 lastFramePosition;
    public Vector3 offsetAmount;
    public Transform waterSlosher = null!;

    public void ResetParallax(float camTop)
    {
        lastFramePosition = camTransform.position;
        if (!bgInitialized)
        {
            InitializeBackgrounds(camTop);
            bgInitialized = true;
        }
        float camX = camTransform.position.X;
        foreach (var layer in backgrounds)
        {
            var p = layer.position;
            layer.position = new Vector3(camX, p.Y, p.Z);
        }
    }

    public void InitializeBackgrounds(float bgTopPos)
    {
        // The top layer's bottom edge lies 2 units below the top of the view.
        if (backgrounds.Length > 1 && backgrounds[1].gameObject.GetComponent<SpriteRenderer>() is { } top)
            backgrounds[1].position = new Vector3(0f, bgTopPos - 2f + top.size.Y / 2f, 0f);

        xSizes = new float[backgrounds.Length];
        float minWidth = 3f * GameControl.instance.sceneWidth;
        for (int i = 0; i < backgrounds.Length; i++)
        {
            var sr = backgrounds[i].gameObject.GetComponent<SpriteRenderer>();
            if (sr != null && sr.drawMode == SpriteDrawMode.Tiled)
            {
                var size = sr.size;
                xSizes[i] = size.X;
                sr.size = new Vector2(DrawnWidth(size.X, minWidth), size.Y);
            }
            else backgrounds[i].gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The tile itself when it is wide enough, else the first odd number of tiles reaching <paramref name="minWidth"/>,
    /// so the layer stays centred on a whole tile.
    /// </summary>
    public static float DrawnWidth(float tile, float minWidth)
    {
        if (tile <= 0f || tile >= minWidth) return tile;
        int count = (int)MathF.Ceiling(minWidth / tile);
        if (count % 2 == 0) count++;
        return count * tile;
    }

    protected override void Update()
    {
        var camPos = camTransform.position;
        offsetAmount = camPos - lastFramePosition;
        for (int i = 0; i < xSizes.Length; i++)
        {
            var layer = backgrounds[i];
            // Sideways only: the water is the world's (its trigger drowns), and a camera that rises over a
            // spring's throw or changes height with the window's shape must not lift it over the ground.
            layer.position += new Vector3(offsetAmount.X * paralaxSpeed[i], 0f, 0f);
            var p = layer.position;
            if (camPos.X > p.X + xSizes[i]) layer.position = new Vector3(p.X + xSizes[i], p.Y, p.Z);
        }
        lastFramePosition = camPos;
        waterSlosher.localPosition = new Vector3(0f, 0.025f * MathF.Sin(3f * Time.time), 0f);
    }
}
