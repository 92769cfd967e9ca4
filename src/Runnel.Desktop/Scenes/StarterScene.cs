using System.Collections;
using Runnel.Engine;

namespace Runnel.Desktop;

/// <summary>
/// The engine's own small scene, run until the game's scene takes its place: blocks that a routine moves in turn,
/// and an echo of every tap.
/// </summary>
public static class StarterScene
{
    public static void Compose(Scene scene)
    {
        var root = scene.CreateObject("Blocks");
        var mover = root.AddComponent<BlockMover>();
        for (int i = 0; i < 5; i++)
        {
            var block = scene.CreateObject($"Block{i}", root.transform);
            block.transform.localPosition = new Vector3(i - 2, 0, 0);
        }
        scene.CreateObject("TapEcho").AddComponent<TapEcho>();
        mover.blocks = root.transform;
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
                var b = blocks.GetChild(i % blocks.childCount);
                for (float t = 0; t < 0.4f; t += Time.deltaTime)
                {
                    b.localPosition = new Vector3(b.localPosition.X, MathF.Sin(t / 0.4f * MathF.PI), 0);
                    yield return null;
                }
                b.localPosition = new Vector3(b.localPosition.X, 0, 0);
                i++;
                yield return Wait.Seconds(0.1f);
            }
        }
    }

    sealed class TapEcho : Behaviour
    {
        protected override void Update()
        {
            for (int i = 0; i < Input.touchCount; i++)
                if (Input.GetTouch(i).phase == TouchPhase.Began)
                    Debug.Log($"Tap at {Input.GetTouch(i).position.X:0},{Input.GetTouch(i).position.Y:0}");
        }
    }
}
