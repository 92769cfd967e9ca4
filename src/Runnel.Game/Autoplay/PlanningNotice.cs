using System.Globalization;
using Runnel.Engine;
using Runnel.Game.Composition;

namespace Runnel.Game.Autoplay;

/// <summary>
/// A small line at the foot of the screen while the autoplay plans: "Planning level N..." over a bar that fills as
/// the planning comes on (see <see cref="PlanProgress"/>), in the game's font and its level meter's art. It stands on
/// a canvas of its own above every screen, so the menu, the run and the fades all show it, and it takes no tap and no
/// focus. A window's autoplay puts it up; the rest of the game does not know of it.
/// </summary>
public sealed class PlanningNotice : Behaviour
{
    public const string Prefix = "Planning level ";
    public const string Suffix = "...";
    /// <summary>The bar's width on the 1080 x 1920 canvas.</summary>
    public const float BarWidth = 440f;
    /// <summary>Above every canvas of the game's own.</summary>
    public const int SortingOrder = 1000;

    static readonly Color Ink = new(0.23f, 0.16f, 0.16f);

    Func<PlanProgress?> _source = () => null;
    GameObject _shown = null!;
    Text _label = null!;
    RectTransform _bar = null!;
    PlanProgress? _showing;

    /// <summary>The line and its bar, shown while there is a plan to tell of.</summary>
    public GameObject shown => _shown;
    public Text label => _label;
    /// <summary>How full the bar is drawn, 0 to 1.</summary>
    public float barFraction { get; private set; }

    /// <summary>Puts the notice into the scene; it shows what <paramref name="source"/> says is being planned, frame by frame.</summary>
    public static PlanningNotice Add(Scene scene, Func<PlanProgress?> source)
    {
        var canvas = scene.CreateObject("PlanningNotice").AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        canvas.takesFocus = false;
        // It goes on telling of the plan while the game stands paused.
        canvas.gameObject.runWhilePaused = true;
        var notice = canvas.gameObject.AddComponent<PlanningNotice>();
        notice._source = source;

        var atlas = scene.rendering.atlas;
        var shown = Rect(scene, canvas.transform, "Shown", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(BarWidth + 420, 170));
        notice._shown = shown.gameObject;

        var label = Rect(scene, shown.transform, "Label", new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(BarWidth + 420, 80))
            .gameObject.AddComponent<Text>();
        label.fontSize = 50;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
        label.outlineColor = Ink;
        label.outlineWidth = 4f;
        label.wrap = false;
        notice._label = label;

        // The level meter's look: a frame, and in its window a bar sliding in from the left as the planning comes on.
        var meter = Rect(scene, shown.transform, "Meter", new Vector2(0.5f, 0f), new Vector2(0, 45), new Vector2(BarWidth + 16, 50));
        var frame = meter.gameObject.AddComponent<Image>();
        frame.sprite = atlas?.Get(SpriteNames.MeterFrame);
        frame.type = Image.Type.Sliced;
        frame.raycastTarget = false;
        var window = Rect(scene, meter.transform, "Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BarWidth, 30));
        var back = window.gameObject.AddComponent<Image>();
        back.color = new Color(0.3f, 0.22f, 0.2f, 0.6f);
        back.raycastTarget = false;
        window.gameObject.AddComponent<Mask>();
        var bar = Rect(scene, window.transform, "Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BarWidth, 30));
        var barImage = bar.gameObject.AddComponent<Image>();
        barImage.sprite = atlas?.Get(SpriteNames.MeterBar);
        barImage.type = Image.Type.Sliced;
        barImage.raycastTarget = false;
        notice._bar = bar;
        notice.SetBar(0f);
        notice._shown.SetActive(false);
        return notice;
    }

    static RectTransform Rect(Scene scene, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = scene.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    protected override void Update()
    {
        var p = _source();
        bool show = p != null;
        if (_shown.activeSelf != show) _shown.SetActive(show);
        if (p == null)
        {
            _showing = null;
            return;
        }
        if (!ReferenceEquals(p, _showing))
        {
            _showing = p;
            ShowLevel(p.level);
            barFraction = 0f;
        }
        // The planner's thread writes the figure; it never goes back, and the bar neither.
        SetBar(Math.Max(barFraction, p.fraction));
    }

    void ShowLevel(int level)
    {
        Span<char> buffer = stackalloc char[Prefix.Length + 11 + Suffix.Length];
        Prefix.AsSpan().CopyTo(buffer);
        (level + 1).TryFormat(buffer[Prefix.Length..], out int written, default, CultureInfo.InvariantCulture);
        int n = Prefix.Length + written;
        Suffix.AsSpan().CopyTo(buffer[n..]);
        _label.SetText(buffer[..(n + Suffix.Length)]);
    }

    void SetBar(float fraction)
    {
        barFraction = Math.Clamp(fraction, 0f, 1f);
        // From one bar's width left of the window (nothing shown) to the window itself (all of it).
        _bar.anchoredPosition = new Vector2(-(1f - barFraction) * BarWidth, 0f);
    }
}
