using System.Text.Json;
using Runnel.Engine;

namespace Runnel.Tests.Engine.UI;

/// <summary>Small interface trees for the tests: a canvas on a 540 x 960 window (half the reference).</summary>
internal static class UIKit
{
    public static Canvas MakeCanvas(Scene scene, string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = scene.CreateObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An element anchored at its parent's lower-left corner, pivot lower-left: its rect is exactly (x, y, w, h).</summary>
    public static RectTransform Box(Scene scene, string name, Component parent, float x, float y, float w, float h)
    {
        var go = scene.CreateObject(name, parent.transform);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    public static Image ImageBox(Scene scene, string name, Component parent, float x, float y, float w, float h)
    {
        var rt = Box(scene, name, parent, x, y, w, h);
        return rt.gameObject.AddComponent<Image>();
    }

    public static Button ButtonBox(Scene scene, string name, Component parent, float x, float y, float w, float h, List<string> clicks)
    {
        var image = ImageBox(scene, name, parent, x, y, w, h);
        var button = image.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>One frame with the given pointers reported down (or up) at canvas positions, on a half-scale window.</summary>
    public static void Frame(Scene scene, params (int id, bool down, Vector2 canvas)[] pointers)
    {
        foreach (var (id, down, canvas) in pointers) scene.input.ReportPointer(id, down, canvas * 0.5f);
        scene.RunFrame(1f / 60f);
    }

    /// <summary>
    /// A monospaced test font at size 10: every glyph advances 10 px, is 8 x 10 px in the atlas at x = 10 * index,
    /// sits with its top 8 px above the baseline; ascent 8, descent 2, line height 12. The space has no bitmap.
    /// </summary>
    public static string WriteFont(string folder, string chars = "abcdefghijklmnopqrstuvwxyz0123456789x?-: ")
    {
        Directory.CreateDirectory(folder);
        var glyphs = new List<object>();
        for (int i = 0; i < chars.Length; i++)
        {
            bool space = chars[i] == ' ';
            glyphs.Add(new { code = (int)chars[i], x = 10 * i, y = 0, w = space ? 0 : 8, h = space ? 0 : 10, offsetX = 1, offsetY = -8, advance = 10 });
        }
        var json = JsonSerializer.Serialize(new { image = "font.png", size = 10, lineHeight = 12, ascent = 8, descent = -2, glyphs });
        string path = Path.Combine(folder, "font.json");
        File.WriteAllText(path, json);
        return path;
    }

    public static List<DrawCommand> Commands(Scene scene) => new(scene.rendering.ui.AsSpan().ToArray());
}
