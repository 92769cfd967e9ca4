using System.Collections;

namespace Runnel.Engine;

/// <summary>What the house ad shows of the game it promotes: its title and the atlas sprites of its interface.</summary>
public sealed class HouseAdLook
{
    public string title = "";
    /// <summary>Sprite names in the scene's atlas; a missing one leaves that part plain (the icon is then left out).</summary>
    public string? icon, panel, button, closeButton;
    /// <summary>The buttons' pressed looks, and the look of the close control while the reward is still counting down.</summary>
    public string? buttonPressed, closeButtonPressed, disabledButton;
}

/// <summary>
/// An offline service that promotes the game itself, drawn in the game's own window with the engine's interface: a
/// full-screen overlay above every game canvas that stops all taps, a real-time countdown to the reward, a skip
/// control that closes without the reward and a close control enabled once the reward is earned. Initialisation
/// succeeds at the next pump and loads after a short real-time delay. Nothing of it runs or allocates per frame
/// unless an ad is loading or showing.
/// </summary>
public sealed class HouseAdService : IAdService
{
    /// <summary>Above every game canvas (the largest order a scene editor allows).</summary>
    public const int SortingOrder = 32767;
    public const string MessageText = "Thanks for playing! Your reward is on its way.";
    public const string CountdownPrefix = "Reward in ";
    public const string RewardedText = "Reward earned!";
    public const string SkipText = "Skip (no reward)";
    public const string CloseText = "Close";
    /// <summary>The close control while it waits, with the seconds left: "Close in 3".</summary>
    public const string CloseInPrefix = "Close in ";

    readonly Scene _scene;
    readonly HouseAdLook _look;
    HouseAdDriver? _driver;
    HouseAdOverlay? _overlay;
    HouseRewardedAd? _showing;
    int _showingNumber;
    RoutineHandle _countdown;

    public HouseAdService(Scene scene, HouseAdLook look)
    {
        _scene = scene;
        _look = look ?? throw new ArgumentNullException(nameof(look));
    }

    /// <summary>Real seconds a load takes.</summary>
    public float loadSeconds { get; set; } = 1f;
    /// <summary>Real seconds the promotion runs before the reward is earned.</summary>
    public float rewardSeconds { get; set; } = 5f;

    public bool initialized { get; private set; }
    public bool isShowing => _showing != null;

    // The overlay's parts, for the bot and tests to find; null until the first show.
    public Canvas? canvas => _overlay?.canvas;
    public Button? skipButton => _overlay?.skip;
    public Button? closeButton => _overlay?.close;
    public Text? countdownText => _overlay?.countdown;

    public Task InitializeAsync(AdInitializationOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var tcs = new TaskCompletionSource();
        Post(() =>
        {
            initialized = true;
            tcs.TrySetResult();
        });
        return tcs.Task;
    }

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        if (!initialized) throw new InvalidOperationException("Initialise the advertising service before creating an ad");
        return new HouseRewardedAd(this, _scene, adUnitId);
    }

    void Post(Action step) => _scene.mainThread.Post(static s => ((Action)s!)(), step);

    HouseAdDriver Driver()
    {
        if (_driver == null)
        {
            var go = _scene.CreateObject("House Ad");
            _driver = go.AddComponent<HouseAdDriver>();
        }
        return _driver;
    }

    internal void StartLoad(HouseRewardedAd ad) => Driver().StartRoutine(Load(ad));

    IEnumerator Load(HouseRewardedAd ad)
    {
        yield return Wait.RealSeconds(loadSeconds);
        ad.PostLoaded();
    }

    internal string? RefuseShow() => _showing != null ? "Another ad is showing" : null;

    internal void Open(HouseRewardedAd ad, int show, TaskCompletionSource shown)
    {
        // Claimed at once, so a second show before the next pump is refused.
        _showing = ad;
        _showingNumber = show;
        Post(() =>
        {
            if (_showing != ad || _showingNumber != show) return;
            var overlay = _overlay ??= HouseAdOverlay.Build(_scene, Driver().transform, _look.title, OnSkip, OnClose);
            overlay.Prepare(_scene.rendering.atlas, _look);
            overlay.root.SetActive(true);
            _countdown = Driver().StartRoutine(Countdown(ad, show, overlay));
            ad.PostShown(shown);
        });
    }

    IEnumerator Countdown(HouseRewardedAd ad, int show, HouseAdOverlay overlay)
    {
        var time = _scene.time;
        float end = time.unscaledTime + rewardSeconds;
        int shownSeconds = -1;
        while (true)
        {
            float left = end - time.unscaledTime;
            if (left <= 0f) break;
            // The clock is single precision: a hair over a whole second still reads as that second.
            int seconds = (int)MathF.Ceiling(left - 0.001f);
            if (seconds != shownSeconds)
            {
                shownSeconds = seconds;
                overlay.countdown.SetNumber(seconds, CountdownPrefix);
                overlay.closeLabel.SetNumber(seconds, CloseInPrefix);
            }
            yield return null;
        }
        overlay.countdown.text = RewardedText;
        overlay.skip.gameObject.SetActive(false);
        overlay.close.interactable = true;
        overlay.closeLabel.text = CloseText;
        ad.PostRewarded(show);
    }

    /// <summary>
    /// The back key (Esc, a pad's B) on the showing ad: it asks nothing and closes as the skip does, or as the close
    /// does once the reward is earned. Nothing while no ad shows.
    /// </summary>
    public void Back() => RequestClose();

    void OnSkip() => RequestClose();
    void OnClose() => RequestClose();

    void RequestClose()
    {
        var ad = _showing;
        if (ad == null) return;
        int show = _showingNumber;
        // Stopped now, so a countdown ending later in this frame cannot reward a closed ad.
        _countdown.Stop();
        Post(() =>
        {
            if (_showing != ad || _showingNumber != show) return;
            _showing = null;
            _overlay?.root.SetActive(false);
            ad.CloseNow(show);
        });
    }
}

/// <summary>Owns the house ad's timed routines; it has no per-frame hooks of its own.</summary>
internal sealed class HouseAdDriver : Behaviour
{
}

internal sealed class HouseRewardedAd : RewardedAdCore
{
    readonly HouseAdService _service;

    public HouseRewardedAd(HouseAdService service, Scene scene, string adUnitId) : base(scene, adUnitId) => _service = service;

    protected override void BeginLoad() => _service.StartLoad(this);
    protected override string? RefuseShow() => _service.RefuseShow();
    protected override void BeginShow(TaskCompletionSource shown) => _service.Open(this, showNumber, shown);

    internal void PostLoaded() => Post(LoadSucceeded);
    internal void PostShown(TaskCompletionSource shown) => ShowStarted(shown);

    internal void PostRewarded(int show) => Post(() => Rewarded(show, new RewardEventArgs { type = "reward", amount = 1 }));

    internal void CloseNow(int show) => Closed(show);
}

/// <summary>The promotion's interface tree, built once and shown for each ad.</summary>
internal sealed class HouseAdOverlay
{
    static readonly Color Backdrop = new(0.05f, 0.07f, 0.13f, 0.97f);
    static readonly Color CardPlain = new(0.98f, 0.94f, 0.82f, 1f);
    static readonly Color Ink = new(0.23f, 0.16f, 0.10f, 1f);
    static readonly Color SkipPlain = new(0.70f, 0.72f, 0.76f, 1f);
    static readonly Color ClosePlain = new(0.96f, 0.58f, 0.16f, 1f);

    public GameObject root = null!;
    public Canvas canvas = null!;
    public Image backdrop = null!, card = null!, icon = null!, skipImage = null!, closeImage = null!;
    public Text title = null!, message = null!, countdown = null!, closeLabel = null!;
    public Button skip = null!, close = null!;

    public static HouseAdOverlay Build(Scene scene, Transform parent, string title, Action onSkip, Action onClose)
    {
        var o = new HouseAdOverlay();
        o.root = scene.CreateObject("House Ad Overlay", parent);
        o.root.SetActive(false);
        o.canvas = o.root.AddComponent<Canvas>();
        o.canvas.sortingOrder = HouseAdService.SortingOrder;

        o.backdrop = Element(scene, "Backdrop", o.root, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        o.backdrop.rectTransform.stretchToScreen = true;
        o.backdrop.color = Backdrop;
        o.backdrop.raycastTarget = true; // stops every tap meant for the game behind

        o.card = Element(scene, "Card", o.root, Vector2.Zero, new Vector2(920f, 1300f)).AddComponent<Image>();
        o.icon = Element(scene, "Icon", o.card.gameObject, new Vector2(0f, 250f), new Vector2(380f, 380f)).AddComponent<Image>();
        o.icon.preserveAspect = true;
        o.title = Label(scene, "Title", o.card.gameObject, new Vector2(0f, 530f), new Vector2(860f, 180f), 150, title);
        o.message = Label(scene, "Message", o.card.gameObject, new Vector2(0f, -50f), new Vector2(800f, 220f), 56, HouseAdService.MessageText);
        o.countdown = Label(scene, "Countdown", o.card.gameObject, new Vector2(0f, -250f), new Vector2(800f, 100f), 64, "");

        (o.skip, o.skipImage) = MakeButton(scene, "Skip", o.card.gameObject, new Vector2(-220f, -470f), HouseAdService.SkipText, 40, onSkip);
        (o.close, o.closeImage) = MakeButton(scene, "Close", o.card.gameObject, new Vector2(220f, -470f), HouseAdService.CloseText, 56, onClose);
        o.closeLabel = o.close.transform.GetChild(0).gameObject.GetComponent<Text>()!;
        // The focus starts on the way to the reward and waits there while it counts down; the skip is one key away.
        o.close.focusFirst = true;
        o.close.focusWhileDisabled = true;
        return o;
    }

    /// <summary>Resets the controls for a new show and takes the atlas's sprites where the scene has them.</summary>
    public void Prepare(SpriteAtlas? atlas, HouseAdLook look)
    {
        countdown.text = "";
        skip.gameObject.SetActive(true);
        close.interactable = false;

        card.sprite = Find(atlas, look.panel);
        card.type = card.sprite != null ? Image.Type.Sliced : Image.Type.Simple;
        card.color = card.sprite != null ? Color.white : CardPlain;
        icon.sprite = Find(atlas, look.icon);
        // Without the game's icon the card simply has no picture.
        icon.enabled = icon.sprite != null;
        closeLabel.text = HouseAdService.CloseText;
        Skin(skip, skipImage, Find(atlas, look.button), Find(atlas, look.buttonPressed), null, SkipPlain);
        Skin(close, closeImage, Find(atlas, look.closeButton), Find(atlas, look.closeButtonPressed), Find(atlas, look.disabledButton), ClosePlain);
    }

    /// <summary>
    /// The game's sprites where it has them: pressed and disabled looks swapped in (a disabled button takes no press
    /// look); without sprites a plain colour, tinted.
    /// </summary>
    static void Skin(Button button, Image image, Sprite? sprite, Sprite? pressed, Sprite? disabled, Color plain)
    {
        image.sprite = sprite;
        image.type = sprite != null ? Image.Type.Sliced : Image.Type.Simple;
        image.color = sprite != null ? Color.white : plain;
        bool swap = sprite != null && (pressed != null || disabled != null);
        button.transition = swap ? Button.Transition.SpriteSwap : Button.Transition.ColorTint;
        // A tint left from the tinted look would wash the sprites out.
        if (swap) image.tint = Color.white;
        button.pressedSprite = pressed;
        button.disabledSprite = disabled;
        button.UpdateLook();
    }

    static Sprite? Find(SpriteAtlas? atlas, string? name) => atlas != null && name != null && atlas.TryGet(name, out var s) ? s : null;

    static GameObject Element(Scene scene, string name, GameObject parent, Vector2 position, Vector2 size)
    {
        var go = scene.CreateObject(name, parent.transform);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    static Text Label(Scene scene, string name, GameObject parent, Vector2 position, Vector2 size, int fontSize, string text)
    {
        var t = Element(scene, name, parent, position, size).AddComponent<Text>();
        t.fontSize = fontSize;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = Ink;
        t.text = text;
        return t;
    }

    static (Button, Image) MakeButton(Scene scene, string name, GameObject parent, Vector2 position, string label, int fontSize, Action onClick)
    {
        var go = Element(scene, name, parent, position, new Vector2(400f, 150f));
        var image = go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        var text = Label(scene, name + " Label", go, Vector2.Zero, new Vector2(380f, 140f), fontSize, label);
        text.wrap = false;
        return (button, image);
    }
}
