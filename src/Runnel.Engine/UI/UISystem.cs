namespace Runnel.Engine;

/// <summary>
/// The interface: canvases laid out on a 1080 x 1920 reference, scaled to the window, and the routing of taps to
/// the interface before the game's own per-frame work sees them.
/// </summary>
/// <remarks>
/// The canvas keeps the whole reference in view on any window: the scale matches the smaller of the two ratios and
/// the canvas grows in the other direction. On a very wide window the canvas stops growing at
/// <see cref="maxCanvasAspect"/> and is centred, so panels never spread across a landscape screen; an element with
/// <see cref="RectTransform.stretchToScreen"/> still covers the whole window (fades, backdrops).
///
/// Longer than most files on purpose: the canvas layout, the routing of taps, drags and wheel, the keys' and pad's
/// focus and the drawing of the focus ring all read and change the same per-frame state (what is pressed, hovered,
/// focused and covered), so they are kept in one place rather than passing it around.
/// </remarks>
public sealed class UISystem
{
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>Canvas pixels to screen pixels.</summary>
    public float canvasScale { get; internal set; } = 0.5f;
    /// <summary>Screen position (pixels, y up from the bottom-left) of the canvas's bottom-left corner.</summary>
    public Vector2 canvasOffset { get; internal set; }
    /// <summary>The canvas's size in canvas pixels; at least the reference in both directions.</summary>
    public Vector2 canvasSize { get; internal set; } = ReferenceResolution;
    /// <summary>The whole window in canvas pixels (wider than the canvas where it is letterboxed).</summary>
    public Rect screenRectInCanvas { get; private set; } = new(Vector2.Zero, ReferenceResolution);

    /// <summary>The widest canvas, as width over height; wider windows are letterboxed.</summary>
    public float maxCanvasAspect = 0.75f;
    /// <summary>How far (canvas pixels) one notch of the mouse wheel scrolls the list under the mouse.</summary>
    public float wheelStep = 120f;
    /// <summary>How far (canvas pixels) a finger moves on a scrolling list before it scrolls instead of pressing.</summary>
    public float dragThreshold = 24f;

    /// <summary>True when a finger went down on the interface this frame; the game's own tap handling skips it.</summary>
    public bool tapConsumedThisFrame { get; private set; }

    /// <summary>
    /// The button the keyboard and gamepad act on: the arrow keys, the d-pad and the left stick move it among the
    /// buttons that a tap could press now (interactable, shown, on a canvas that takes focus, and not covered: the
    /// topmost panel's), by position; Enter, Space and A press it. Null when no such button is shown, and then
    /// those keys are the game's.
    /// </summary>
    public Button? focused { get; private set; }

    /// <summary>Whether the focus is shown: from the first key or pad press that moves or presses it until the mouse moves.</summary>
    public bool focusVisible { get; private set; }

    /// <summary>The colour of the ring drawn around the focused button.</summary>
    public Color focusColor = new(1f, 0.85f, 0.2f, 1f);
    /// <summary>The ring's thickness in canvas pixels.</summary>
    public float focusRingWidth = 10f;
    /// <summary>A dark edge either side of the ring, so it reads on light and dark alike; none while transparent.</summary>
    public Color focusOutlineColor = new(0f, 0f, 0f, 0f);
    public float focusOutlineWidth = 4f;

    readonly List<Button> _focusable = new(16);
    /// <summary>Buttons that had the focus when a dialog covered them, the latest last.</summary>
    readonly List<Button> _coveredFocus = new(CoveredFocusDepth);
    const int CoveredFocusDepth = 4;
    readonly List<Button> _scrolledOut = new(16);
    Vector2? _lastHover;

    readonly Scene _scene;
    readonly List<Canvas> _canvases = new();
    bool _canvasOrderDirty;
    int _nextCanvasSequence;
    readonly List<Button> _buttons = new();
    readonly List<ScrollRect> _scrollRects = new();
    readonly List<Pointer> _pointers = new(8);
    readonly Stack<Pointer> _spare = new(8);
    Vector2? _hover;
    Button? _hoverButton;

    internal UIFrame canvasFrame => new() { rect = new Rect(Vector2.Zero, canvasSize), toCanvas = Matrix3x2.Identity };

    // ---- registration ----

    internal UISystem(Scene scene) => _scene = scene;

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        if (c.sequence == 0) c.sequence = ++_nextCanvasSequence;
        _canvases.Add(c);
        _canvasOrderDirty = true;
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);
    internal void MarkCanvasOrderDirty() => _canvasOrderDirty = true;

    internal void AddButton(Button b)
    {
        if (!_buttons.Contains(b)) _buttons.Add(b);
    }

    internal void RemoveButton(Button b) => _buttons.Remove(b);

    internal void AddScrollRect(ScrollRect s)
    {
        if (!_scrollRects.Contains(s)) _scrollRects.Add(s);
    }

    internal void RemoveScrollRect(ScrollRect s) => _scrollRects.Remove(s);

    /// <summary>The live canvases in drawing order (lowest sorting order first).</summary>
    public IReadOnlyList<Canvas> canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    void SortCanvases()
    {
        if (!_canvasOrderDirty) return;
        _canvasOrderDirty = false;
        // Insertion sort: a handful of canvases, stable, no allocation.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.sequence < b.sequence;

    // ---- layout and conversions ----

    /// <summary>Lays the canvas out for a window of the given size in pixels.</summary>
    public void UpdateLayout(int screenWidth, int screenHeight)
    {
        float w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        var reference = ReferenceResolution;
        float scale = MathF.Min(w / reference.X, h / reference.Y);
        var size = new Vector2(w / scale, h / scale);
        float widest = MathF.Max(reference.X, size.Y * maxCanvasAspect);
        if (size.X > widest) size.X = widest;
        canvasScale = scale;
        canvasSize = size;
        canvasOffset = new Vector2((w - size.X * scale) * 0.5f, (h - size.Y * scale) * 0.5f);
        screenRectInCanvas = new Rect(-canvasOffset / scale, new Vector2(w, h) / scale);
    }

    internal void RefreshLayout()
    {
        UpdateLayout(_scene.screen.width, _scene.screen.height);
    }

    /// <summary>Screen pixels (y up from the bottom-left) to canvas pixels.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - canvasOffset) / canvasScale;

    /// <summary>Canvas pixels to screen pixels (y up from the bottom-left).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * canvasScale + canvasOffset;

    // ---- raycasts ----

    /// <summary>The topmost graphic that takes taps at a screen position (the last one drawn there), or null.</summary>
    public Graphic? Raycast(Vector2 screenPosition)
    {
        RefreshLayout();
        return RaycastCanvas(ScreenToCanvas(screenPosition));
    }

    /// <summary>Whether a tap at this screen position would land on the interface.</summary>
    public bool IsPointerOverUI(Vector2 screenPosition) => Raycast(screenPosition) != null;

    /// <summary>Whether this frame's touch with the given finger is on the interface (false for an unknown finger).</summary>
    public bool IsPointerOverUI(int fingerId)
    {
        foreach (var p in _pointers)
            if (p.id == fingerId) return p.overUI;
        return false;
    }

    /// <summary>The host reports where the mouse is (null when it is outside the window), for hover looks.</summary>
    public void ReportHover(Vector2? screenPosition) => _hover = screenPosition;

    Graphic? RaycastCanvas(Vector2 point)
    {
        SortCanvases();
        Graphic? hit = null;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled) continue;
            RaycastNode(c.rectTransform, RootFrame(c), point, default, false, ref hit);
        }
        return hit;
    }

    static UIFrame RootFrame(Canvas c) =>
        c.rectTransform.parentRect == null ? c.rectTransform.CanvasRootFrame() : c.rectTransform.ResolveFrame();

    static void RaycastNode(RectTransform rt, in UIFrame frame, Vector2 point, Rect clip, bool clipped, ref Graphic? hit)
    {
        var g = rt.graphic;
        bool inClip = !clipped || clip.Contains(point);
        if (g != null && g.raycastTarget && g.enabled && inClip && frame.Contains(point)) hit = g;
        if (rt.mask is { } m && m.enabled)
        {
            var bounds = frame.Bounds();
            clip = clipped ? Rect.Intersect(clip, bounds) : bounds;
            clipped = true;
            if (!clip.Contains(point)) return; // nothing inside can be hit
        }
        var t = rt.transform;
        int n = t.childCount;
        for (int i = 0; i < n; i++)
        {
            var child = ChildRect(t.GetChild(i));
            if (child == null) continue;
            RaycastNode(child, child.ComputeFrame(frame), point, clip, clipped, ref hit);
        }
    }

    /// <summary>The child's rect transform when it is shown and belongs to this tree (a nested canvas draws itself).</summary>
    static RectTransform? ChildRect(Transform child)
    {
        var go = child.gameObject;
        if (!go.activeSelf) return null;
        var rt = go.GetComponent<RectTransform>();
        return rt == null || rt.canvas != null ? null : rt;
    }

    /// <summary>The enabled button a tap on this graphic belongs to: the graphic's own element's, or the nearest above.</summary>
    static Button? ButtonOf(Graphic? g)
    {
        for (var t = g?.transform; t != null; t = t.parent)
        {
            var rt = t.gameObject.GetComponent<RectTransform>();
            if (rt == null) break;
            if (rt.button is { } b && b.enabled) return b;
            if (rt.canvas != null) break;
        }
        return null;
    }

    static ScrollRect? ScrollRectOf(Graphic? g)
    {
        for (var t = g?.transform; t != null; t = t.parent)
        {
            var rt = t.gameObject.GetComponent<RectTransform>();
            if (rt == null) break;
            if (rt.scrollRect is { } s && s.enabled && s.content != null) return s;
            if (rt.canvas != null) break;
        }
        return null;
    }

    // ---- input ----

    sealed class Pointer
    {
        public int id;
        public bool overUI, ended, dragging;
        public Vector2 start, last;
        public Button? pressed;
        public ScrollRect? scroll;
    }

    /// <summary>
    /// Routes this frame's touches: a finger that goes down on the interface presses the button under it (and is
    /// marked as over the interface for the game), a release on the same button clicks it, and a finger that drags
    /// a scrolling list scrolls it.
    /// </summary>
    internal void ProcessInput(InputState input)
    {
        RefreshLayout();
        tapConsumedThisFrame = false;
        for (int i = _pointers.Count - 1; i >= 0; i--)
            if (_pointers[i].ended)
            {
                _spare.Push(_pointers[i]);
                _pointers.RemoveAt(i);
            }

        float dt = _scene.time.unscaledDeltaTime;
        var touches = input.touches;
        for (int i = 0; i < touches.Length; i++)
        {
            var touch = touches[i];
            var point = ScreenToCanvas(touch.position);
            var p = Find(touch.fingerId);
            switch (touch.phase)
            {
                case TouchPhase.Began:
                {
                    p ??= Acquire(touch.fingerId);
                    var hit = RaycastCanvas(point);
                    p.overUI = hit != null;
                    p.ended = p.dragging = false;
                    p.start = p.last = point;
                    var b = ButtonOf(hit);
                    p.pressed = b != null && b.IsInteractable() && RunsNow(b) ? b : null;
                    p.scroll = ScrollRectOf(hit);
                    if (hit != null) tapConsumedThisFrame = true;
                    break;
                }
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                {
                    if (p == null)
                    {
                        // A finger that was already down when the interface began listening presses nothing.
                        p = Acquire(touch.fingerId);
                        p.start = p.last = point;
                    }
                    p.overUI = RaycastCanvas(point) != null;
                    if (p.scroll != null && !p.dragging && Vector2.Distance(point, p.start) > dragThreshold)
                    {
                        p.dragging = true;
                        p.pressed = null;
                        p.scroll.BeginDrag();
                        p.last = p.start; // the list catches up with the finger's whole move so far
                    }
                    if (p.dragging && p.scroll != null) p.scroll.Drag(point - p.last, dt);
                    p.last = point;
                    break;
                }
                case TouchPhase.Ended:
                {
                    if (p == null) break;
                    var hit = RaycastCanvas(point);
                    p.overUI = hit != null;
                    p.ended = true;
                    if (p.dragging) p.scroll?.EndDrag();
                    var pressed = p.pressed;
                    p.pressed = null;
                    if (pressed != null && !p.dragging && ButtonOf(hit) == pressed && RunsNow(pressed)) pressed.Press();
                    break;
                }
                case TouchPhase.Canceled:
                    if (p == null) break;
                    p.ended = true;
                    p.pressed = null;
                    if (p.dragging) p.scroll?.EndDrag();
                    break;
            }
        }

        if (input.wheelDelta != 0f && ScrollRectOf(RaycastCanvas(ScreenToCanvas(input.wheelPosition))) is { } wheeled && RunsNow(wheeled))
            wheeled.ScrollBy(new Vector2(0f, -input.wheelDelta * wheelStep));

        _hoverButton = _hover is { } h ? ButtonOf(RaycastCanvas(ScreenToCanvas(h))) : null;
        // Moving the mouse hands the screen back to it.
        if (_hover is { } now && _lastHover is { } before && now != before) focusVisible = false;
        _lastHover = _hover;
        ProcessFocus(input);
        UpdateButtonLooks();

        for (int i = 0; i < _scrollRects.Count; i++)
            if (RunsNow(_scrollRects[i])) _scrollRects[i].Tick(dt);
    }

    void ProcessFocus(InputState input)
    {
        CollectFocusable();
        if (_focusable.Count == 0)
        {
            focused = null;
            return;
        }
        if (focused == null || !IsFocusable(focused))
        {
            // A focused button that a dialog now covers (still shown, beneath it) gets the focus back when the dialog goes.
            if (focused != null && focused.isActiveAndEnabled) RememberCovered(focused);
            focused = UncoveredFocus() ?? FirstInReadingOrder();
        }

        Vector2 direction = input.GetKeyDown(Key.Left) ? new(-1, 0) : input.GetKeyDown(Key.Right) ? new(1, 0)
            : input.GetKeyDown(Key.Up) ? new(0, 1) : input.GetKeyDown(Key.Down) ? new(0, -1) : default;
        if (direction != default)
        {
            input.Consume(Key.Left);
            input.Consume(Key.Right);
            input.Consume(Key.Up);
            input.Consume(Key.Down);
            // The first press only shows where the focus is.
            if (focusVisible) focused = Neighbour(focused, direction) ?? focused;
            focusVisible = true;
            // A list's row the focus reached beyond the list's edge is scrolled into sight.
            for (int i = 0; i < _scrollRects.Count; i++)
                if (_scrollRects[i].Holds(focused.transform)) _scrollRects[i].ScrollIntoView(focused.rectTransform);
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.A))
        {
            input.Consume(Key.Enter);
            input.Consume(Key.Space);
            input.Consume(Key.A);
            tapConsumedThisFrame = true;
            focusVisible = true;
            focused.Press();
        }
    }

    void RememberCovered(Button b)
    {
        for (int i = _coveredFocus.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_coveredFocus[i], b)) _coveredFocus.RemoveAt(i);
        if (_coveredFocus.Count == CoveredFocusDepth) _coveredFocus.RemoveAt(0);
        _coveredFocus.Add(b);
    }

    /// <summary>The latest covered button that can take the focus again; those hidden since are forgotten.</summary>
    Button? UncoveredFocus()
    {
        for (int i = _coveredFocus.Count - 1; i >= 0; i--)
        {
            var b = _coveredFocus[i];
            if (!b.isActiveAndEnabled)
            {
                _coveredFocus.RemoveAt(i);
                continue;
            }
            if (!IsFocusable(b)) continue;
            _coveredFocus.RemoveAt(i);
            return b;
        }
        return null;
    }

    /// <summary>The buttons the focus may land on now; see <see cref="focused"/>.</summary>
    void CollectFocusable()
    {
        _focusable.Clear();
        _scrolledOut.Clear();
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (!b.focusable || !TakesFocus(b) || !RunsNow(b) || !CanvasTakesFocus(b)) continue;
            // Not covered by a panel above it: a tap at its centre would reach it.
            if (ButtonOf(RaycastCanvas(b.rectTransform.worldRect.center)) == b) _focusable.Add(b);
            else if (ScrolledOut(b)) _scrolledOut.Add(b);
        }
    }

    static bool TakesFocus(Button b) => b.IsInteractable() || (b.focusWhileDisabled && b.isActiveAndEnabled);

    /// <summary>
    /// A button of a list's content that lies beyond the list's edge, in a list that is not covered: the keys can
    /// move on to it, and the list then scrolls it into sight.
    /// </summary>
    bool ScrolledOut(Button b)
    {
        for (int i = 0; i < _scrollRects.Count; i++)
        {
            var s = _scrollRects[i];
            if (!RunsNow(s) || !s.Holds(b.transform)) continue;
            var view = s.viewRect;
            var c = b.rectTransform.worldRect.center;
            // Beyond the edge along the list's own direction only; a tap where the row would show reaches the list.
            if (s.vertical && !s.horizontal && (c.X < view.xMin || c.X > view.xMax)) continue;
            var inside = new Vector2(Math.Clamp(c.X, view.xMin + 1f, view.xMax - 1f), Math.Clamp(c.Y, view.yMin + 1f, view.yMax - 1f));
            if (ScrollRectOf(RaycastCanvas(inside)) == s) return true;
        }
        return false;
    }

    // By reference, without the default comparer List.Contains would make on first use.
    bool IsFocusable(Button b)
    {
        foreach (var f in _focusable)
            if (ReferenceEquals(f, b)) return true;
        foreach (var f in _scrolledOut)
            if (ReferenceEquals(f, b)) return true;
        return false;
    }

    static bool CanvasTakesFocus(Button b)
    {
        for (var t = b.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) return c.takesFocus;
        return false;
    }

    Button FirstInReadingOrder()
    {
        foreach (var b in _focusable)
            if (b.focusFirst) return b;
        Button best = _focusable[0];
        for (int i = 1; i < _focusable.Count; i++)
        {
            var c = _focusable[i].rectTransform.worldRect.center;
            var bc = best.rectTransform.worldRect.center;
            if (c.Y > bc.Y + 1f || (MathF.Abs(c.Y - bc.Y) <= 1f && c.X < bc.X)) best = _focusable[i];
        }
        return best;
    }

    /// <summary>The nearest button in the direction (within 45 degrees of it), favouring those straight ahead over those off to the side.</summary>
    Button? Neighbour(Button from, Vector2 direction)
    {
        var origin = from.rectTransform.worldRect.center;
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _focusable.Count + _scrolledOut.Count; i++)
        {
            var b = i < _focusable.Count ? _focusable[i] : _scrolledOut[i - _focusable.Count];
            if (b == from) continue;
            var d = b.rectTransform.worldRect.center - origin;
            float ahead = Vector2.Dot(d, direction);
            if (ahead <= 1f) continue;
            float aside = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Only what lies within 45 degrees of the direction: left never lands on a button far below.
            if (aside > ahead) continue;
            float score = ahead + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    /// <summary>While the scene is paused only the interface marked to run while paused takes taps.</summary>
    bool RunsNow(Component c) => !_scene.paused || c.gameObject.runsWhilePaused;

    void UpdateButtonLooks()
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            bool held = false;
            foreach (var p in _pointers)
            {
                if (p.pressed != b || p.ended) continue;
                // Pressed while the finger stays on it; sliding off shows it normal again (releasing there won't click).
                if (ButtonOf(RaycastCanvas(p.last)) == b) held = true;
            }
            b.held = held;
            b.hovered = b == _hoverButton;
            b.focusShown = focusVisible && b == focused;
            b.UpdateLook();
        }
    }

    Pointer? Find(int id)
    {
        foreach (var p in _pointers)
            if (p.id == id) return p;
        return null;
    }

    Pointer Acquire(int id)
    {
        var p = _spare.Count > 0 ? _spare.Pop() : new Pointer();
        p.id = id;
        p.overUI = p.ended = p.dragging = false;
        p.pressed = null;
        p.scroll = null;
        _pointers.Add(p);
        return p;
    }

    // ---- drawing ----

    /// <summary>Adds every shown canvas's quads and clips, in drawing order, to the interface draw list.</summary>
    internal void Emit(DrawList list)
    {
        RefreshLayout();
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled) continue;
            EmitNode(list, c.rectTransform, RootFrame(c), default, false);
        }
        EmitFocusRing(list);
    }

    /// <summary>A ring around the focused button, drawn over everything; none around a control that fills the screen.</summary>
    void EmitFocusRing(DrawList list)
    {
        if (!focusVisible || focused == null || !TakesFocus(focused)) return;
        var r = focused.rectTransform.worldRect;
        if (r.width >= canvasSize.X * 0.9f && r.height >= canvasSize.Y * 0.9f) return;
        float o = focusOutlineColor.a > 0f ? focusOutlineWidth : 0f;
        if (o > 0f) Ring(list, r, 0f, focusRingWidth + 2f * o, focusOutlineColor);
        Ring(list, r, o, focusRingWidth, focusColor);
    }

    /// <summary>A ring <paramref name="thickness"/> wide around the rectangle, <paramref name="gap"/> out from it.</summary>
    static void Ring(DrawList list, Rect r, float gap, float thickness, Color color)
    {
        float w = thickness, x0 = r.x - gap - w, y0 = r.y - gap - w, x1 = r.x + r.width + gap + w, y1 = r.y + r.height + gap + w;
        RingSide(list, x0, y0, x1, y0 + w, color);
        RingSide(list, x0, y1 - w, x1, y1, color);
        RingSide(list, x0, y0 + w, x0 + w, y1 - w, color);
        RingSide(list, x1 - w, y0 + w, x1, y1 - w, color);
    }

    static void RingSide(DrawList list, float x0, float y0, float x1, float y1, Color color)
    {
        ref var c = ref list.Add();
        c.kind = DrawCommandKind.Quad;
        c.texture = TextureIds.White;
        c.u0 = c.v0 = 0f;
        c.u1 = c.v1 = 1f;
        c.bl = new Vector2(x0, y0);
        c.br = new Vector2(x1, y0);
        c.tr = new Vector2(x1, y1);
        c.tl = new Vector2(x0, y1);
        c.color = color;
    }

    static void EmitNode(DrawList list, RectTransform rt, in UIFrame frame, Rect clip, bool clipped)
    {
        var g = rt.graphic;
        var mask = rt.mask is { } m && m.enabled ? m : null;
        if (g != null && g.enabled && (mask == null || mask.showMaskGraphic)) g.Emit(list, frame);
        if (mask != null)
        {
            var bounds = frame.Bounds();
            clip = clipped ? Rect.Intersect(clip, bounds) : bounds;
            clipped = true;
            // A mask with nothing left inside it hides its whole subtree.
            if (clip.width <= 0f || clip.height <= 0f) return;
            list.PushClip(clip.min, clip.max);
        }
        var t = rt.transform;
        int n = t.childCount;
        for (int i = 0; i < n; i++)
        {
            var child = ChildRect(t.GetChild(i));
            if (child == null) continue;
            EmitNode(list, child, child.ComputeFrame(frame), clip, clipped);
        }
        if (mask != null) list.PopClip();
    }
}
