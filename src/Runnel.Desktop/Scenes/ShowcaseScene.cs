/*
 * Builds the showcase scene once, then lets a few behaviours run it from shared state. Compose
 * creates the world objects, puts the ones needed later into a ShowcaseState, and calls
 * ComposeInterface last, since the buttons call into ShowcaseControl. From then on ShowcaseControl
 * drops bodies, moves the boxes, scrolls the list and handles the ad, while Lander and the flag's
 * clip report landings and flag drops to the state, which counts them and starts particles and
 * sound. The atlas, font and sorting layers come first because the sprites and labels made
 * afterwards depend on them.
 */
using System.Collections;
using Runnel.Engine;
using Runnel.Game.Composition;

namespace Runnel.Desktop;

/// <summary>
/// Every engine feature at once, and the first example to read: bodies fall onto static boxes that move and
/// resize, a tiled and a sliced sprite, a flashing sprite, particle bursts, an animated flag with an event, and a
/// masked panel with a button that plays a sound and counts its clicks.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>
    /// World units across. FitWidth gets this value, and the hills and water are tiled two units
    /// wider (12) so that they reach past both edges.
    /// </summary>
    public const float ViewWidth = 10f;

    /// <summary>
    /// Needs the atlas, font and sound files in the scene's storage. The state comes back with its
    /// objects and texts set, so a caller can read it before the first frame.
    /// </summary>
    public static ShowcaseState Compose(Scene scene)
    {
        var atlas = SpriteAtlas.Load(scene.storage.AssetPath(Path.Combine("sprites", "atlas.json")));
        scene.rendering.atlas = atlas;
        scene.rendering.font = FontAtlas.Load(scene.storage.AssetPath(Path.Combine("fonts", "font.json")));
        // These are the layer names that the Sprite and Particles helpers assign below; a new
        // layer name has to be added here too.
        scene.rendering.SetSortingLayers("Background", "Default", "Effects");
        var state = new ShowcaseState();

        // The camera frames ten units across, whatever the window's shape.
        var cam = scene.CreateObject("Camera").AddComponent<Camera>();
        // FitWidth derives the camera's height from the window on each update. At 540 x 960 the
        // aspect is 0.5625 and the half height 10 / 0.5625 / 2 = 8.9, so with the camera at y = 4
        // the view runs from about -4.9 to 12.9.
        cam.gameObject.AddComponent<FitWidth>().width = ViewWidth;
        cam.transform.localPosition = new Vector3(0, 4f, -10);
        cam.backgroundColor = new Color(0.56f, 0.82f, 0.97f);

        // Backdrop: far hills tiled sideways, water tiled along the bottom.
        var hills = Sprite(scene, atlas, "Hills", SpriteNames.BgHillsFar, new Vector3(0, 1.2f, 0), "Background");
        hills.drawMode = SpriteDrawMode.Tiled;
        // Keeping the sprite's own height leaves one row of tiles, so the hills repeat sideways
        // but not upwards.
        hills.size = new Vector2(ViewWidth + 2, hills.sprite!.size.Y);
        var water = Sprite(scene, atlas, "Water", SpriteNames.Water, new Vector3(0, -2.6f, 0), "Background", order: 1);
        water.drawMode = SpriteDrawMode.Tiled;
        water.size = new Vector2(ViewWidth + 2, 2.5f);

        // Static ground: sliced blocks of any size (a grass top over earth that tiles down). No body: static colliders.
        state.floor = Block(scene, atlas, "Floor", new Vector3(-2.5f, -0.5f, 0), new Vector2(5f, 3f));
        // ShowcaseControl.Update rewrites this position from its own constants (centre 2.5, 2.5),
        // so moving the box here alone has no lasting effect.
        state.slider = Block(scene, atlas, "Slider", new Vector3(2.5f, 2.5f, 0), new Vector2(2f, 1f));
        // Its starting width, 1.5, is also the narrowest that ShowcaseControl.Update gives it.
        state.grower = Block(scene, atlas, "Grower", new Vector3(3.2f, -0.5f, 0), new Vector2(1.5f, 3f));

        // A tiled row of spikes on the floor.
        var spikes = Sprite(scene, atlas, "Spikes", SpriteNames.Spikes, new Vector3(-3.5f, 1.3f, 0), "Default", order: 2);
        spikes.drawMode = SpriteDrawMode.Tiled;
        spikes.size = new Vector2(2f, spikes.sprite!.size.Y);

        // A flashing sprite: the enemy's material mixes toward white and back.
        var enemy = Sprite(scene, atlas, "Enemy", SpriteNames.EnemyWalk0, new Vector3(-1.2f, 1.45f, 0), "Default", order: 3);
        // Added after Sprite has made the SpriteRenderer, which Flasher looks up in its Awake.
        enemy.gameObject.AddComponent<Flasher>();

        // Particles: landing dirt (moved to each landing) and confetti for the flag's event.
        state.dirt = Particles(scene, atlas, "Dirt", new[] { SpriteNames.FxDirt0, SpriteNames.FxDirt1 }, 14, 0.5f, 1.5f, 3.5f, -12f, 0.25f);
        state.confetti = Particles(scene, atlas, "Confetti", new[] { SpriteNames.Confetti0, SpriteNames.Confetti1, SpriteNames.Confetti2 }, 40, 1.4f, 3f, 7f, -6f, 0.22f);
        state.confetti.startColor = new Color(1f, 0.85f, 0.3f);
        // Replaces the transparent white set by Particles: confetti turns from yellow to pink
        // while its alpha falls to 0.
        state.confetti.endColor = new Color(0.95f, 0.35f, 0.5f, 0f);
        state.confetti.transform.localPosition = new Vector3(-3.8f, 7f, 0);

        // Falling bodies, made once and recycled, as the game's pools do.
        var template = scene.CreateObject("Body");
        var r = template.AddComponent<SpriteRenderer>();
        r.sprite = atlas.Get(SpriteNames.CharacterPortrait(0));
        template.transform.localScale = new Vector3(0.55f, 0.55f, 1);
        r.sortingOrder = 5;
        var body = template.AddComponent<Rigidbody2D>();
        body.gravityScale = 1f;
        template.AddComponent<BoxCollider2D>().size = r.sprite.size;
        var lander = template.AddComponent<Lander>();
        // The copies made below are given no state of their own, so it has to be on the template
        // before Instantiate runs.
        lander.state = state;
        // Inactive until DropBodies takes its turn; the template is itself the first body of the
        // pool, not a spare.
        template.SetActive(false);
        state.bodies = new GameObject[8];
        state.bodies[0] = template;
        for (int i = 1; i < state.bodies.Length; i++)
        {
            state.bodies[i] = scene.Instantiate(template);
            // The template shows portrait 0 and the copies 2, 4, up to 14, so the eight bodies
            // differ. The % 20 would start to matter from the eleventh body.
            state.bodies[i].GetComponent<SpriteRenderer>()!.sprite = atlas.Get(SpriteNames.CharacterPortrait(i * 2 % 20));
        }

        // An animated flag whose clip calls back into the scene at the bottom of each drop.
        var pole = Sprite(scene, atlas, "Pole", SpriteNames.GoalPole, new Vector3(-3.8f, 3.1f, 0), "Default", order: 1);
        var flag = Sprite(scene, atlas, "Flag", SpriteNames.GoalFlag0, new Vector3(0.45f, 1.2f, 0), "Default", order: 2);
        flag.transform.SetParent(pole.transform);
        // Set again after the parent is, so that the offset is measured from the pole whatever
        // reparenting did to the flag's local position.
        flag.transform.localPosition = new Vector3(0.45f, 1.2f, 0);
        var animator = pole.gameObject.AddComponent<Animator>();
        // The clip finds its target by the object name "Flag", so renaming the flag means changing
        // the clip. The keys at 0 s and 2 s are equal, which lets the loop join without a jump,
        // and the event at 1 s matches the lowest key.
        var drop = new AnimationClip("FlagDrop", 2f, loop: true)
            .Position("Flag", Ease.InOut, (0f, new Vector3(0.45f, 1.2f, 0)), (1f, new Vector3(0.45f, -0.6f, 0)), (2f, new Vector3(0.45f, 1.2f, 0)))
            .Sprites("Flag", 6f, atlas.Get(SpriteNames.GoalFlag0), atlas.Get(SpriteNames.GoalFlag1), atlas.Get(SpriteNames.GoalFlag2))
            .Event(1f, state.FlagDown);
        animator.AddState("FlagDrop", drop);

        var control = scene.CreateObject("Showcase").AddComponent<ShowcaseControl>();
        // ShowcaseControl.Start and Update use the state without a null check, so it is assigned
        // before the scene runs.
        control.state = state;
        control.clickSound = AudioClip.LoadWav(scene.storage.AssetPath(Path.Combine("sounds", "UIClick.wav")));
        control.landSound = AudioClip.LoadWav(scene.storage.AssetPath(Path.Combine("sounds", "Land.wav")));
        state.audio = control.gameObject.AddComponent<AudioSource>();
        state.landSound = control.landSound;
        scene.audio.Preload(control.clickSound);
        scene.audio.Preload(control.landSound);

        // Comes after control exists, because its methods become click listeners, and before the
        // return, because landings and ad messages write to the texts made here.
        ComposeInterface(scene, atlas, state, control);
        return state;
    }

    /// <summary>
    /// Positions are offsets from the anchor: under a top anchor (y = 1) a negative y goes down,
    /// and from a right anchor (x = 1) a negative x goes inwards.
    /// </summary>
    static void ComposeInterface(Scene scene, SpriteAtlas atlas, ShowcaseState state, ShowcaseControl control)
    {
        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        var title = Label(scene, canvas.transform, "Title", "Runnel engine showcase", 64, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(1000, 90));
        title.outlineColor = new Color(0.23f, 0.16f, 0.16f);

        // A sliced panel whose mask clips a list that scrolls by itself.
        var panel = Rect(scene, canvas.transform, "Panel", new Vector2(0.5f, 1f), new Vector2(0, -330), new Vector2(900, 330));
        var panelImage = panel.gameObject.AddComponent<Image>();
        panelImage.sprite = atlas.Get(SpriteNames.UiPanel);
        panelImage.type = Image.Type.Sliced;
        var window = Rect(scene, panel.transform, "Window", new Vector2(0.5f, 0.5f), new Vector2(-150, 0), new Vector2(520, 250));
        window.gameObject.AddComponent<Mask>();
        window.gameObject.AddComponent<Image>().color = new Color(0.98f, 0.93f, 0.8f);
        var list = Rect(scene, window.transform, "List", new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(500, 700));
        // With the pivot on the top edge, the anchored y is how far the list's top stands above
        // the window's top, which is the value ShowcaseControl.Update scrolls.
        list.pivot = new Vector2(0.5f, 1f);
        string[] lines = { "Bodies fall and land", "Static boxes move", "and change size", "Sprites tile and slice", "Materials flash", "Particles burst", "Clips fire events", "Masks clip panels", "Buttons play sounds" };
        // Rows are 70 apart, so the ninth sits 600 below the list's top. At the full scroll of 420
        // it is 180 below the window's top, inside the 250 high window; more lines need a longer
        // scroll.
        for (int i = 0; i < lines.Length; i++)
            Label(scene, list.transform, "Line" + i, lines[i], 40, new Vector2(0.5f, 1f), new Vector2(0, -40 - i * 70), new Vector2(480, 60)).color = new Color(0.3f, 0.2f, 0.18f);
        state.scrollingList = list;

        // The button: a pressed look from the atlas; a click plays a sound and counts.
        IconButton(scene, atlas, panel.transform, "Button", new Vector2(1f, 0.5f), new Vector2(-175, 30), new Vector2(260, 130),
            SpriteNames.UiButton, SpriteNames.UiButtonPressed, SpriteNames.IconSoundOn, control.ButtonClick);
        // The text before the number repeats the prefix ButtonClick passes to SetNumber, so the
        // label keeps its wording after the first click.
        state.clicksText = Label(scene, panel.transform, "Clicks", "Clicks: 0", 40, new Vector2(1f, 0.5f), new Vector2(-175, -85), new Vector2(300, 60));
        state.clicksText.color = new Color(0.3f, 0.2f, 0.18f);
        state.clicksText.alignment = TextAnchor.MiddleCenter;

        // A rewarded ad: the host's ad service (on the desktop, the house ad) shows it over everything.
        IconButton(scene, atlas, canvas.transform, "AdButton", new Vector2(1f, 0f), new Vector2(-190, 150), new Vector2(300, 130),
            SpriteNames.UiButtonOrange, SpriteNames.UiButtonOrangePressed, SpriteNames.IconCorn, control.WatchAd);
        state.adText = Label(scene, canvas.transform, "AdStatus", "Ads: starting", 36, new Vector2(1f, 0f), new Vector2(-190, 50), new Vector2(380, 60));
        state.adText.outlineColor = new Color(0.23f, 0.16f, 0.16f);

        state.landingsText = Label(scene, canvas.transform, "Landings", "Landings: 0", 44, new Vector2(0f, 0f), new Vector2(40, 40), new Vector2(600, 70));
        // A pivot at the lower left corner makes (40, 40) the margin from the canvas corner; with
        // the left alignment the text keeps its start as the number gains digits.
        state.landingsText.rectTransform.pivot = Vector2.Zero;
        state.landingsText.alignment = TextAnchor.MiddleLeft;
        state.landingsText.outlineColor = new Color(0.23f, 0.16f, 0.16f);
    }

    /// <summary>
    /// Makes two images: a sliced background that is the button's target graphic, and a child icon
    /// on top. Pressing swaps only the background's sprite.
    /// </summary>
    static Button IconButton(Scene scene, SpriteAtlas atlas, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        string normal, string pressed, string icon, Action onClick)
    {
        var rect = Rect(scene, parent, name, anchor, position, size);
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = atlas.Get(normal);
        image.type = Image.Type.Sliced;
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.transition = Button.Transition.SpriteSwap;
        button.pressedSprite = atlas.Get(pressed);
        button.onClick.AddListener(onClick);
        var iconImage = Rect(scene, rect.transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(80, 80)).gameObject.AddComponent<Image>();
        iconImage.sprite = atlas.Get(icon);
        // Without this the icon, lying over the button's middle, could take the taps meant for the
        // button.
        iconImage.raycastTarget = false;
        return button;
    }

    /// <summary>
    /// The object has no parent, so the position is in world units; a caller that reparents it must
    /// place it again.
    /// </summary>
    static SpriteRenderer Sprite(Scene scene, SpriteAtlas atlas, string name, string sprite, Vector3 position, string layer, int order = 0)
    {
        var r = scene.CreateObject(name).AddComponent<SpriteRenderer>();
        r.sprite = atlas.Get(sprite);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        r.transform.localPosition = position;
        return r;
    }

    /// <summary>
    /// The drawn size and the collider's size are set from one value, so what is seen is what
    /// bodies hit. Code that resizes a block later must change both, as ShowcaseControl.Update does
    /// for the grower.
    /// </summary>
    static BoxCollider2D Block(Scene scene, SpriteAtlas atlas, string name, Vector3 center, Vector2 size)
    {
        var r = Sprite(scene, atlas, name, SpriteNames.Ground, center, "Default");
        r.drawMode = SpriteDrawMode.Sliced;
        r.size = size;
        var box = r.gameObject.AddComponent<BoxCollider2D>();
        box.size = size;
        // Lander compares the tag with the literal "Ground", so landings count only while this
        // constant has that value.
        r.gameObject.tag = Tags.Ground;
        return box;
    }

    static ParticleSystem Particles(Scene scene, SpriteAtlas atlas, string name, string[] sprites, int count, float life, float speedMin, float speedMax, float gravity, float size)
    {
        var p = scene.CreateObject(name).AddComponent<ParticleSystem>();
        p.sprites = Array.ConvertAll(sprites, atlas.Get);
        // Room for three whole bursts at once, since landings can follow closely: dirt bursts 14
        // and may hold 42.
        p.maxParticles = count * 3;
        p.burstCount = count;
        // Lifetimes spread from 70% of the given life to all of it; confetti at 1.4 lives 0.98 to
        // 1.4 seconds, so one burst is gone before the flag's next, 2 seconds later.
        p.startLifetimeMin = life * 0.7f;
        p.startLifetimeMax = life;
        p.startSpeedMin = speedMin;
        p.startSpeedMax = speedMax;
        p.spreadAngle = 70f;
        p.gravity = gravity;
        p.startSizeMin = size * 0.7f;
        p.startSizeMax = size;
        p.sizeOverLifeEnd = 0.4f;
        p.rotationSpeedMin = -360f;
        p.rotationSpeedMax = 360f;
        p.endColor = new Color(1, 1, 1, 0);
        p.sortingLayerName = "Effects";
        return p;
    }

    static RectTransform Rect(Scene scene, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = scene.CreateObject(name, parent).AddComponent<RectTransform>();
        // Both anchors on one point keep the rectangle from stretching with its parent, so
        // sizeDelta is its actual size.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Sets white, centred text as a starting point; callers change colour, outline or alignment on
    /// the returned label.
    /// </summary>
    static Text Label(Scene scene, Transform parent, string name, string text, int size, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var label = Rect(scene, parent, name, anchor, position, box).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
        return label;
    }
}

/// <summary>What the showcase's parts share; the tests read it too.</summary>
public sealed class ShowcaseState
{
    /// <summary>
    /// Null until Compose assigns them; the methods below rely on that and do not check.
    /// </summary>
    public BoxCollider2D floor = null!, slider = null!, grower = null!;
    public ParticleSystem dirt = null!, confetti = null!;
    public GameObject[] bodies = Array.Empty<GameObject>();
    public RectTransform scrollingList = null!;
    public Text clicksText = null!, landingsText = null!, adText = null!;
    public AudioSource audio = null!;
    public AudioClip landSound = null!;
    public int clicks, landings, flagDrops, rewards;

    /// <summary>
    /// Called by the flag's clip at 1 s of each 2 s loop.
    /// </summary>
    public void FlagDown()
    {
        flagDrops++;
        confetti.Play();
    }

    public void Landed(Vector2 at)
    {
        landings++;
        landingsText.SetNumber(landings, "Landings: ");
        // Moved before Play so that the burst starts at the contact. The dirt object has no
        // parent, so the world point serves as its local position.
        dirt.transform.localPosition = new Vector3(at.X, at.Y, 0);
        dirt.Play();
        audio.PlayOneShot(landSound, 0.6f);
    }
}

/// <summary>Drops the next body every so often, moves and resizes the static boxes, scrolls the masked list.</summary>
public sealed class ShowcaseControl : Behaviour
{
    public ShowcaseState state = null!;
    public AudioClip clickSound = null!, landSound = null!;
    /// <summary>
    /// Index of the body to drop next, kept within 0 to bodies.Length - 1 by the modulo in
    /// DropBodies.
    /// </summary>
    int _next;
    /// <summary>
    /// Null until the ad service has initialised; WatchAd covers that case.
    /// </summary>
    IRewardedAd? _ad;

    protected override void Start()
    {
        // The routine is started first and StartAds is not awaited, so bodies fall whether or not
        // an ad ever loads.
        StartRoutine(DropBodies());
        StartAds();
    }

    /// <summary>Initialises the host's ad service and loads one rewarded ad; the answers arrive on the game thread.</summary>
    async void StartAds()
    {
        // Nothing can await an async void method, so ad failures are caught here and shown as
        // text.
        try
        {
            await Ads.InitializeAsync(new AdInitializationOptions { gameId = "runnel-showcase" });
            _ad = Ads.CreateRewardedAd("showcase-reward");
            // The handlers are attached before LoadAsync, so that a failure during the first load
            // reaches them. Rewards are counted here but shown on closing, so an ad closed without
            // a reward shows the old total.
            _ad.OnUserRewarded += (_, _) => state.rewards++;
            _ad.OnClosed += (_, _) => state.adText.SetNumber(state.rewards, "Rewards: ");
            _ad.OnFailedLoad += (_, e) => state.adText.text = "Ad failed: " + e.message;
            state.adText.text = "Loading an ad";
            await _ad.LoadAsync();
            state.adText.text = "Tap to watch";
        }
        catch (AdException e)
        {
            state.adText.text = "Ads: " + e.Message;
        }
    }

    public async void WatchAd()
    {
        // The pattern fails for a null ad as well as for one in another state, so a tap before
        // loading has finished does nothing.
        if (_ad is not { adState: AdState.Loaded }) return;
        try
        {
            // LoadAsync is called just once, in StartAds, so later taps depend on autoReload to
            // find a loaded ad.
            await _ad.ShowAsync(new RewardedAdShowOptions { autoReload = true });
        }
        catch (AdShowException e)
        {
            state.adText.text = "Ad failed: " + e.Message;
        }
    }

    /// <summary>
    /// Reuses the bodies in turn, wherever they are: with eight bodies and 0.9 s between drops,
    /// each has 7.2 s before it is taken back to the top.
    /// </summary>
    IEnumerator DropBodies()
    {
        while (true)
        {
            var body = state.bodies[_next];
            _next = (_next + 1) % state.bodies.Length;
            // Switched off while it is moved, so an active body does not jump across the scene;
            // this also covers one still resting on a box.
            body.SetActive(false);
            body.transform.localPosition = new Vector3(Random.Range(-3.5f, 3.5f), 9.5f, 0);
            body.transform.localEulerAngles = new Vector3(0, 0, Random.Range(-30f, 30f));
            var rb = body.GetComponent<Rigidbody2D>()!;
            body.SetActive(true);
            // Clears the speed of the previous fall, which would otherwise add to the new one.
            rb.velocity = Vector2.Zero;
            rb.angularVelocity = Random.Range(-90f, 90f);
            yield return Wait.Seconds(0.9f);
        }
    }

    protected override void Update()
    {
        float t = Time.time;
        // A static box slides without a body, and another grows and shrinks; both keep colliding.
        state.slider.transform.localPosition = new Vector3(2.5f + MathF.Sin(t * 0.8f) * 1.5f, 2.5f, 0);
        // Runs between 1.5 (sine at -1) and 1.5 + 0.75 * 2 = 3 (sine at 1), so the width never
        // reaches zero.
        float width = 1.5f + 0.75f * (1f + MathF.Sin(t * 1.3f));
        state.grower.size = new Vector2(width, 3f);
        state.grower.GetComponent<SpriteRenderer>()!.size = new Vector2(width, 3f);
        var p = state.scrollingList.anchoredPosition;
        // At 60 units a second the list takes 7 s to climb 420 and 7 s to return. The offset comes
        // from the time, not from the last frame, so it cannot drift.
        state.scrollingList.anchoredPosition = new Vector2(p.X, Mathf.PingPong(t * 60f, 420f));
    }

    public void ButtonClick()
    {
        state.clicks++;
        state.clicksText.SetNumber(state.clicks, "Clicks: ");
        state.audio.PlayOneShot(clickSound);
    }
}

/// <summary>Reports a body's landings (on anything tagged ground) and sends it back up once it falls out of view.</summary>
public sealed class Lander : Behaviour
{
    public ShowcaseState state = null!;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        // The speed limit keeps a body that settles or is nudged from counting again: a touch at 1
        // unit a second is ignored, a drop at 5 is reported.
        if (collision.tag == "Ground" && collision.relativeVelocity.Length() > 2f) state.Landed(collision.point);
    }

    protected override void Update()
    {
        // Only switches the body off, well below the floor's underside at y = -2; DropBodies
        // brings it back when its turn comes.
        if (transform.position.Y < -4f) gameObject.SetActive(false);
    }
}

/// <summary>Pulses the sprite's flash amount, so its material's "_FlashAmount" goes 0 → 1 → 0.</summary>
public sealed class Flasher : Behaviour
{
    SpriteRenderer _renderer = null!;

    protected override void Awake()
    {
        // Needs a SpriteRenderer on the same object; Update uses the result unchecked.
        _renderer = GetComponent<SpriteRenderer>()!;
        _renderer.material.SetColor("_FlashColor", Color.white);
    }

    /// <summary>
    /// One full pulse takes 2 / 1.5 = 1.33 s; at 1 s, for example, 1.5 folds back to 0.5.
    /// </summary>
    protected override void Update() => _renderer.material.SetFloat(Material.FlashAmountID, Mathf.PingPong(Time.time * 1.5f, 1f));
}
