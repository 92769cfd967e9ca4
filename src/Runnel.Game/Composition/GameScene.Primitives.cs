/*
 * Wraps the creation of scene objects so that the rest of the builder can place a sprite, a
 * particle burst or an interface element in one call. Each maker creates a named object, adds its
 * component, sets common defaults and returns the result, and callers then override what differs,
 * such as a label's colour. The interface makers stack up: Rect places, Img and Label draw on it,
 * PlainButton makes it pressable, and IconButton and TextButton add a child on top. Sprite names
 * are resolved through S, so the atlas must already be loaded, which the builder's constructor
 * sees to.
 */
using Runnel.Engine;

namespace Runnel.Game.Composition;

/// <summary>The small makers every part of the composition builds from: sprites, particles, rects, labels and buttons.</summary>
public static partial class GameScene
{
    sealed partial class Builder
    {
        /// <summary>
        /// The position is local: relative to the parent when one is given, otherwise to the scene
        /// itself.
        /// </summary>
        SpriteRenderer Sprite(string name, string sprite, Vector3 position, string layer, int order, Transform? parent = null)
        {
            var r = scene.CreateObject(name, parent).AddComponent<SpriteRenderer>();
            r.sprite = S(sprite);
            r.sortingLayerName = layer;
            r.sortingOrder = order;
            r.transform.localPosition = position;
            return r;
        }

        SpriteRenderer Tiled(string name, string sprite, Vector3 position, string layer, int order)
        {
            var r = Sprite(name, sprite, position, layer, order);
            r.drawMode = SpriteDrawMode.Tiled;
            // Tiled drawing fills this size with repeats, so starting from the sprite's own size
            // gives a single copy until a caller enlarges it. It must follow the call above, which
            // assigns the sprite.
            r.size = r.sprite!.size;
            return r;
        }

        ParticleSystem Particles(string name, string[] sprites, int count, float life, float speedMin, float speedMax, float gravity, float size, Transform parent)
        {
            var p = scene.CreateObject(name, parent).AddComponent<ParticleSystem>();
            p.sprites = Array.ConvertAll(sprites, S);
            // Twice the burst, so a second burst has room while the first is still alive: a count
            // of 12 allows 24.
            p.maxParticles = count * 2;
            p.burstCount = count;
            // Lifetimes spread from 70% of the given value up to the whole, so a burst does not
            // vanish all at once: a life of 0.5 gives 0.35 to 0.5. The start sizes below are
            // spread the same way.
            p.startLifetimeMin = life * 0.7f;
            p.startLifetimeMax = life;
            p.startSpeedMin = speedMin;
            p.startSpeedMax = speedMax;
            p.spreadAngle = 60f;
            p.gravity = gravity;
            p.startSizeMin = size * 0.7f;
            p.startSizeMax = size;
            p.sizeOverLifeEnd = 0.5f;
            p.rotationSpeedMin = -360f;
            p.rotationSpeedMax = 360f;
            // White with zero alpha: the particle fades out over its life without being tinted.
            p.endColor = new Color(1, 1, 1, 0);
            p.sortingLayerName = "Effects";
            return p;
        }

        /// <summary>
        /// Returns the object rather than its rect, because callers go on to add a dimming image
        /// and to switch the whole panel on and off. Without stretch the rect keeps its default
        /// placement.
        /// </summary>
        GameObject Panel(Transform parent, string name, bool stretch)
        {
            var rt = scene.CreateObject(name, parent).AddComponent<RectTransform>();
            if (stretch) rt.Stretch();
            return rt.gameObject;
        }

        RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        {
            var rt = scene.CreateObject(name, parent).AddComponent<RectTransform>();
            // Both anchors share one point, so the size is absolute and does not grow with the
            // parent, and the position is measured from that point: anchor (0.5, 1) with y = -200
            // lies 200 below the parent's top middle.
            rt.anchorMin = rt.anchorMax = anchor;
            rt.anchoredPosition = position;
            rt.sizeDelta = size;
            return rt;
        }

        /// <summary>A panel's box: the sliced panel art, centred on its parent and moved by <paramref name="position"/>.</summary>
        RectTransform PanelBox(Transform parent, string name, Vector2 position, Vector2 size, bool takesTaps = true)
        {
            var box = Rect(parent, name, new Vector2(0.5f, 0.5f), position, size);
            var image = box.gameObject.AddComponent<Image>();
            image.sprite = S(SpriteNames.UiPanel);
            image.type = Image.Type.Sliced;
            // Without taps the box lets a press through to whatever lies behind it.
            if (!takesTaps) image.raycastTarget = false;
            return box;
        }

        Image Img(Transform parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size)
        {
            var image = Rect(parent, name, anchor, position, size).gameObject.AddComponent<Image>();
            image.sprite = S(sprite);
            // A picture laid over a button must not catch the press meant for the button, as with
            // the icon in IconButton.
            image.raycastTarget = false;
            return image;
        }

        Text Label(Transform parent, string name, string text, int size, Vector2 anchor, Vector2 position, Vector2 box)
        {
            var label = Rect(parent, name, anchor, position, box).gameObject.AddComponent<Text>();
            label.text = text;
            label.fontSize = size;
            label.alignment = TextAnchor.MiddleCenter;
            label.color = Color.white;
            return label;
        }

        Button IconButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
            string normal, string pressed, string icon, float iconSize, Action onClick)
        {
            var button = PlainButton(parent, name, anchor, position, size, normal, pressed, onClick);
            // The child's name is relied on: BuildOptions looks up "Icon" under the sound button
            // to swap its sprite, so renaming it here would make that lookup fail while the scene
            // is built.
            Img(button.transform, "Icon", icon, new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(iconSize, iconSize));
            return button;
        }

        Button TextButton(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
            string normal, string pressed, Action onClick)
        {
            var button = PlainButton(parent, name, anchor, position, size, normal, pressed, onClick);
            // The text's box is as large as the button and the font size is fixed at 60, so a long
            // text needs a wider button. BuildAssist finds this child by the name "Label", which
            // therefore has to stay.
            Label(button.transform, "Label", text, 60, new Vector2(0.5f, 0.5f), new Vector2(0, 6), size).outlineColor = Ink;
            return button;
        }

        Button PlainButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string normal, string pressed, Action onClick)
        {
            var rect = Rect(parent, name, anchor, position, size);
            var image = rect.gameObject.AddComponent<Image>();
            image.sprite = S(normal);
            image.type = Image.Type.Sliced;
            var button = rect.gameObject.AddComponent<Button>();
            // The sprite swap acts on this image: it shows the normal sprite at rest and the
            // pressed one while held. Both are drawn in the rect made above, so they should share
            // the same proportions.
            button.targetGraphic = image;
            button.transition = Button.Transition.SpriteSwap;
            button.pressedSprite = S(pressed);
            button.onClick.AddListener(onClick);
            return button;
        }
    }
}
