/*
 * Times input handling and drawing for a synthetic menu, without a window. Setup builds the
 * canvas, a masked scrolling list of buttons and a counter, with a font made in code, then begins
 * the scene and parks the pointer at a fixed place. Each InputAndDraw call changes the counter,
 * processes input and emits the whole tree into one reused draw list.
 */
using BenchmarkDotNet.Attributes;
using Runnel.Engine;

namespace Runnel.Bench.Engine;

/// <summary>
/// One frame of the interface for a menu-sized tree: twenty character buttons with portraits and price labels in a
/// masked list, a heads-up counter rewritten every frame, tap routing with the mouse over the list.
/// </summary>
[MemoryDiagnoser]
public class UIBenchmarks
{
    Scene _scene = null!;
    Text _counter = null!;
    readonly DrawList _list = new();
    string _folder = "";
    int _n;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "runnel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _scene = new Scene(new SceneOptions { dataPath = _folder, assetsPath = _folder, seed = 1, screenWidth = 540, screenHeight = 960 });
        _scene.rendering.font = MakeFont();
        var canvas = _scene.CreateObject("Canvas").AddComponent<Canvas>();
        var view = Element("List", canvas.transform, new Vector2(90, 300), new Vector2(900, 1300)).gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<Mask>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = Element("Content", view.transform, new Vector2(0, -1400), new Vector2(900, 2700));
        scroll.content = content;
        for (int i = 0; i < 20; i++)
        {
            // Four columns filled from the top of the content, y pointing up: button 5 is in
            // column 1, row 1, at (225, 2160), and the fifth and last row sits at 1350.
            var b = Element("Char" + i, content.transform, new Vector2(225 * (i % 4), 2700 - 270 * (i / 4 + 1)), new Vector2(210, 250));
            b.gameObject.AddComponent<Image>();
            b.gameObject.AddComponent<Button>();
            Element("Portrait", b.transform, new Vector2(20, 60), new Vector2(170, 170)).gameObject.AddComponent<Image>().preserveAspect = true;
            var price = Element("Price", b.transform, new Vector2(0, 0), new Vector2(210, 50)).gameObject.AddComponent<Text>();
            price.text = "watch ad";
            price.alignment = TextAnchor.MiddleCenter;
        }
        _counter = Element("Coins", canvas.transform, new Vector2(40, 1800), new Vector2(300, 80)).gameObject.AddComponent<Text>();
        _counter.outlineColor = Color.black;
        _scene.Begin();
        _scene.ui.ReportHover(new Vector2(200, 500));
    }

    RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = _scene.CreateObject(name, parent).AddComponent<RectTransform>();
        // With anchors and pivot at zero, a position is the offset from the parent's lower left
        // corner and sizeDelta is the plain size.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    FontAtlas MakeFont()
    {
        var glyphs = new List<FontGlyph>();
        // Covers printable ASCII, 32 to 126, in cells of 32 by 40, sixteen to a row: code 65 lands
        // at x 32, y 160.
        for (int c = 32; c < 127; c++) glyphs.Add(new FontGlyph(c, (c % 16) * 32, (c / 16) * 40, 28, 36, 1, -30, 30));
        return new FontAtlas(32, 40, 30, 8, glyphs);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Benchmark]
    public int InputAndDraw()
    {
        // The number differs on each call, so the label can't be left as it was the frame before.
        _counter.SetNumber(_n++);
        _scene.ui.ProcessInput(_scene.input);
        // Emptied first so that the count returned is that of this frame alone.
        _list.Clear();
        _scene.ui.Emit(_list);
        return _list.count;
    }
}
