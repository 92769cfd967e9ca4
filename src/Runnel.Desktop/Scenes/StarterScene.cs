/*
 * Builds a small scene graph in code, then leaves the motion to two nested behaviours. Compose
 * loads the atlas and font first, since the block and puff sprites are taken from that atlas, and
 * then creates the objects and hands the behaviours their references. BlockMover runs one endless
 * routine begun in Start, while TapEcho polls the touches in Update. Their reference fields are
 * filled only after AddComponent returns, so Compose must set them before Start or Update first
 * runs.
 */
using System.Collections;
using Runnel.Engine;
using Runnel.Game.Composition;

namespace Runnel.Desktop;

/// <summary>
/// The engine's own small scene, run until the game's scene takes its place: blocks that a routine makes hop in
/// turn, and an echo of every tap (a puff where it landed, and a log line).
/// </summary>
public static class StarterScene
{
    public static void Compose(Scene scene)
    {
        var atlas = SpriteAtlas.Load(scene.storage.AssetPath(Path.Combine("sprites", "atlas.json")));
        scene.rendering.atlas = atlas;
        scene.rendering.font = FontAtlas.Load(scene.storage.AssetPath(Path.Combine("fonts", "font.json")));

        var cam = scene.CreateObject("Camera").AddComponent<Camera>();
        cam.gameObject.AddComponent<FitWidth>().width = 7f;
        cam.transform.localPosition = new Vector3(0, 0, -10);

        var root = scene.CreateObject("Blocks");
        var mover = root.AddComponent<BlockMover>();
        mover.blocks = root.transform;
        for (int i = 0; i < 5; i++)
        {
            var block = scene.CreateObject($"Block{i}", root.transform).AddComponent<SpriteRenderer>();
            block.sprite = atlas.Get(SpriteNames.Ground);
            block.drawMode = SpriteDrawMode.Sliced;
            block.size = new Vector2(1f, 1f + i * 0.25f);
            // Centres fall at -2.4, -1.2, 0, 1.2 and 2.4, so the row is centred on x = 0, and
            // blocks 1 wide leave gaps of 0.2.
            block.transform.localPosition = new Vector3((i - 2) * 1.2f, 0, 0);
        }

        var puff = scene.CreateObject("Puff").AddComponent<ParticleSystem>();
        puff.sprites = new[] { atlas.Get(SpriteNames.FxPuff0), atlas.Get(SpriteNames.FxPuff1) };
        puff.burstCount = 8;
        // Room for four bursts of 8 alive at once.
        puff.maxParticles = 32;
        puff.startSpeedMin = 1f;
        puff.startSpeedMax = 2.5f;
        puff.spreadAngle = 180f;
        puff.startLifetimeMin = 0.4f;
        puff.startLifetimeMax = 0.7f;
        puff.startSizeMin = 0.3f;
        puff.startSizeMax = 0.5f;
        puff.endColor = new Color(1, 1, 1, 0);
        puff.sortingOrder = 10;
        var echo = scene.CreateObject("TapEcho").AddComponent<TapEcho>();
        echo.puff = puff;
        echo.cam = cam;

        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        var label = scene.CreateObject("Hint", canvas.transform).AddComponent<RectTransform>();
        label.anchorMin = label.anchorMax = new Vector2(0.5f, 0.8f);
        label.sizeDelta = new Vector2(1000, 100);
        var text = label.gameObject.AddComponent<Text>();
        text.text = "Tap anywhere";
        text.fontSize = 72;
        text.alignment = TextAnchor.MiddleCenter;
        text.outlineColor = new Color(0.23f, 0.16f, 0.16f);
    }

    sealed class BlockMover : Behaviour
    {
        public Transform blocks = null!;

        protected override void Start() => StartRoutine(Hop());

        IEnumerator Hop()
        {
            int i = 0;
            while (true)
            {
                // The remainder wraps the index, so with five blocks i = 5 returns to the first.
                // The count is read again for each hop and must not be zero, or the remainder
                // throws.
                var b = blocks.GetChild(i % blocks.childCount);
                for (float t = 0; t < 0.4f; t += Time.deltaTime)
                {
                    // Half a sine wave: height 0 at t = 0, 1 at t = 0.2 and back towards 0 at t =
                    // 0.4.
                    b.localPosition = new Vector3(b.localPosition.X, MathF.Sin(t / 0.4f * MathF.PI), 0);
                    yield return null;
                }
                // The last step drawn has t below 0.4, which leaves the block slightly raised, so
                // it is set down exactly.
                b.localPosition = new Vector3(b.localPosition.X, 0, 0);
                i++;
                yield return Wait.Seconds(0.1f);
            }
        }
    }

    sealed class TapEcho : Behaviour
    {
        public ParticleSystem puff = null!;
        public Camera cam = null!;

        protected override void Update()
        {
            for (int i = 0; i < Input.touchCount; i++)
            {
                var touch = Input.GetTouch(i);
                // A finger held or dragged stays in the list on later frames; only its first frame
                // counts as a tap.
                if (touch.phase != TouchPhase.Began) continue;
                var world = cam.ScreenToWorldPoint(new Vector3(touch.position, 0));
                // Only X and Y are kept, which puts the puff at z = 0 with the blocks, not at the
                // camera's depth.
                puff.transform.localPosition = new Vector3(world.X, world.Y, 0);
                puff.Play();
                Debug.Log($"Tap at {touch.position.X:0},{touch.position.Y:0}");
            }
        }
    }
}
