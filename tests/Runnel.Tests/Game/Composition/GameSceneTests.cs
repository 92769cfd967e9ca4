/*
 * Composes the whole game scene headless through GameScene.Compose and checks that its wiring
 * holds: references between parts, pools, rings, buttons, clip events, animator states, collision
 * layers, and the heights at which art and colliders meet. Tests build their own TempScene,
 * compose into it and read the returned parts, so a change one makes to blocks or animator bools
 * cannot reach another. What the parts do not expose is found by walking the scene with All or by
 * looking up an object's name. Button bindings are read from the click event's private list. Tests
 * about behaviour over time step the host some frames before they assert; the others read the
 * scene as composed.
 */
using System.Reflection;
using Runnel.Engine;
using Runnel.Game;
using Runnel.Game.Composition;

namespace Runnel.Tests.Game.Composition;

public class GameSceneTests
{
    /// <summary>
    /// Reads the private field `_listeners` by reflection, so the name and the list type are a
    /// contract with ButtonClickedEvent: renaming the field makes this throw on a null field
    /// instead of failing an assertion.
    /// </summary>
    static IReadOnlyList<Action> Listeners(Button b) =>
        (List<Action>)typeof(ButtonClickedEvent).GetField("_listeners", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(b.onClick)!;

    /// <summary>
    /// Collects the components object by object into a finished list, so a caller may count it or
    /// call Single on it without walking the scene again. An object without a T adds nothing.
    /// </summary>
    static IEnumerable<T> All<T>(Scene scene) where T : class
    {
        var found = new List<T>();
        foreach (var o in scene.objects)
        {
            // A fresh list per object keeps the result right whether GetComponents clears the list
            // it is given or appends to it.
            var list = new List<T>();
            o.GetComponents(list);
            found.AddRange(list);
        }
        return found;
    }

    [Fact]
    public void The_scene_builds_headless_and_runs_without_a_logged_fault()
    {
        // With the desktop's own advertising service, whose start cannot fail.
        using var t = new TempScene(ads: s => new HouseAdService(s, Runnel.Game.GameIdentity.HouseAd));
        var parts = GameScene.Compose(t.scene);
        // The frames come before the log check so that faults logged while the parts run count
        // too, not just those from composing.
        t.host.RunFrames(30);
        Assert.Empty(t.host.logLines);
        Assert.Same(parts.adMediation.gameObject, parts.gameControl.gameObject);
        Assert.Same(parts.cameraControl, parts.sceneControl.ctrlCam);
        Assert.Same(parts.levelObjectControl, parts.sceneControl.ctrlLevObj);
        Assert.Same(parts.player, parts.sceneControl.ctrlPlayer);
        Assert.Same(parts.parallax, parts.gameControl.ctrlParalax);
        Assert.Same(parts.player.transform, parts.cameraControl.camTarget);
        Assert.Same(parts.playerSprites, parts.devStuff.psc);
        Assert.Same(parts.tutorial, parts.ui.tootor);
        Assert.True(parts.levelObjectControl.textLevelData.Length >= 100);
        Assert.True(parts.ui.panelMainMenu.activeSelf);
        // The panel's name is passed as the message, so a failure tells which of the panels was
        // left open.
        Assert.All(new[] { parts.ui.panelGame, parts.ui.panelWin, parts.ui.panelCharSelect, parts.ui.optionsMenu, parts.ui.panelTutorial, parts.ui.panelTutorialB, parts.ui.messageObj },
            p => Assert.False(p.activeSelf, p.name));
    }

    [Fact]
    public void Every_pool_tag_has_a_source_with_what_its_side_action_needs()
    {
        using var t = new TempScene();
        var parts = GameScene.Compose(t.scene);
        var pools = parts.objectPooler.pools;
        // Compares as sequences: the pools must follow the order of PoolTags, not just hold the
        // same tags.
        Assert.Equal(GameScene.PoolTags, pools.Select(p => p.tag));
        Assert.All(pools, p => Assert.True(p.size >= 1 && !p.sourceObject.activeSelf, p.tag));
        // ToDictionary throws on a repeated tag, so this step also needs the tags to be unique.
        var byTag = pools.ToDictionary(p => p.tag, p => p.sourceObject);
        // Tag and state are paired by hand because they can differ: EffectDirt plays EffectLand
        // and EffectCoin plays EffectCollect.
        foreach (var (tag, state) in new[] { ("EffectDirt", "EffectLand"), ("EffectPuff", "EffectPuff"), ("EffectSplash", "EffectSplash"), ("EffectHit", "EffectHit"), ("EffectCoin", "EffectCollect") })
            Assert.Contains(byTag[tag].GetComponent<Animator>()!.states, s => s.name == state);
        Assert.Same(byTag["EffectCoin"].GetComponent<Animator>(), byTag["EffectCoin"].GetComponent<CoinEffect>()!.anim);
        foreach (var tag in new[] { "EffectEnemyDie", "EffectEnemyDieB", "EffectCrate" })
        {
            // The pieces and their start positions are parallel arrays, so the lengths must agree.
            // isThreeD decides which kind of body every piece has to carry.
            var ex = byTag[tag].GetComponent<ObjectExploder>()!;
            Assert.Equal(ex.explodeObjects.Length, ex.initialPositions.Length);
            Assert.All(ex.explodeObjects, o => Assert.True(ex.isThreeD ? o.GetComponent<Rigidbody3D>() != null : o.GetComponent<Rigidbody2D>() != null, tag));
        }
        Assert.NotNull(byTag["EffectConfetti"].GetComponent<ParticleSystem>());
    }

    [Fact]
    public void The_rings_have_the_sizes_measured_from_the_shipped_levels()
    {
        using var t = new TempScene();
        var lev = GameScene.Compose(t.scene).levelObjectControl;
        // The level tests measure what the shipped levels need at once and keep these sizes above it.
        Assert.Equal(GameTuning.platformRingSize, lev.platforms.Length);
        Assert.Equal(GameTuning.spikeRingSize, lev.spikes.Length);
        Assert.Equal(GameTuning.enemyRingSize, lev.enemys.Length);
        Assert.Equal(GameTuning.springRingSize, lev.springs.Length);
        Assert.Equal(GameTuning.coinRingSize, CoinCount(t.scene));
        // Distinct by reference: a ring holding the same object in two slots would have the right
        // length yet fewer usable blocks.
        Assert.Equal(lev.platforms.Length, lev.platforms.Distinct().Count());
        Assert.Equal(lev.enemys.Length, lev.enemys.Distinct().Count());
        Assert.All(lev.platforms, p => Assert.Equal(("Ground", "Ground"), (p.tag, t.scene.physics.LayerToName(p.layer))));
        Assert.All(lev.enemys, e => Assert.Equal(("Enemy", "Enemy"), (e.tag, t.scene.physics.LayerToName(e.layer))));
        Assert.All(lev.spikes, s => Assert.Equal("Death", s.tag));
        Assert.All(lev.springs, s => Assert.Same(s.GetComponent<Animator>(), s.GetComponent<Spring>()!.anim));
        // A block's size and centre put its unshifted top at h + 0.5; this offset lowers the
        // collider to the walking height h + 0.28.
        Assert.All(lev.platforms, p => Assert.Equal(new Vector2(0, -0.22f), p.GetComponent<BoxCollider2D>()!.offset));
        Assert.Equal(new float[] { 0, 1, 2, 3, 4, 5, 6 }, lev.yPositions.Take(7));
    }

    static int CoinCount(Scene scene) => CoinControl_coins(scene).Length;
    /// <summary>
    /// Single throws unless the scene holds exactly one CoinControl, so the coin count also proves
    /// that there is just one.
    /// </summary>
    static Transform[] CoinControl_coins(Scene scene) => All<CoinControl>(scene).Single().coins;

    [Fact]
    public void Every_button_is_bound_and_each_character_button_selects_its_own_character()
    {
        using var t = new TempScene();
        // The quit button exists only when asked for, and the expected list below includes its
        // binding.
        var parts = GameScene.Compose(t.scene, withQuit: true);
        var buttons = All<Button>(t.scene).ToList();
        Assert.All(buttons, b => Assert.True(b.onClick.listenerCount >= 1, b.name));
        // Character buttons are left out because what matters for them is the target, checked
        // further down, not the method's name.
        var named = buttons.Where(b => !parts.ui.btnCharacterSelect.Contains(b)).ToList();
        // Keys are parent name, button name and method name, since several buttons share a path:
        // Box/Close occurs with three different methods. Single demands exactly one listener per
        // button. Handlers must be bound as plain methods, as a lambda would not carry the
        // expected name.
        var methods = named.Select(b => (b.transform.parent!.name + "/" + b.name, Listeners(b).Single().Method.Name)).ToHashSet();
        foreach (var expected in new[]
        {
            ("MainMenu/Play", "StartGame"), ("MainMenu/Characters", "OpenCharacterSelect"), ("MainMenu/Options", "OpenOptions"),
            ("MainMenu/Quit", "AskToQuit"), ("Box/Restart", "ResetGame"), ("Box/Close", "CloseCharacterSelect"),
            ("Box/Confirm", "PurchaseToUnlockConfirm"), ("Box/Sound", "SwitchSound"), ("Box/ResetTutorial", "AskToResetProgress"),
            ("Box/ConfirmReset", "ConfirmResetProgress"), ("Box/CancelReset", "CancelResetProgress"),
            ("Box/Close", "CloseOptions"), ("Box/Close", "CloseMessage"), ("Canvas/Tutorial", "CloseTutorial"), ("Canvas/TutorialB", "CloseEnemyTutorial"),
            ("Box/Resume", "ResumeRun"), ("Box/Options", "OpenOptionsFromPause"), ("Box/Menu", "PauseToMenu"),
            ("Box/ConfirmQuit", "ConfirmQuit"), ("Box/Stay", "CancelQuit"), ("Box/OK", "CloseNotice"),
        })
            Assert.True(methods.Contains(expected), $"{expected} not in {string.Join(", ", methods)}");
        Assert.Equal(Enumerable.Range(0, SpriteNames.CharacterCount), parts.characterBindings.Select(c => c.index));
        // Button i must call binding i itself; with the index check above, that makes button i
        // select character i.
        for (int i = 0; i < parts.ui.btnCharacterSelect.Length; i++)
            Assert.Same(parts.characterBindings[i], Listeners(parts.ui.btnCharacterSelect[i]).Single().Target);
        Assert.Equal(SpriteNames.CharacterCount, parts.ui.charCost.Length);
        Assert.Equal(new[] { SpriteNames.IconSoundOff, SpriteNames.IconSoundOn }, parts.ui.soundOnOffSprites.Select(s => s.name));
    }

    [Fact]
    public void Without_the_desktop_switch_there_is_no_quit_button()
    {
        using var t = new TempScene();
        var parts = GameScene.Compose(t.scene);
        Assert.Null(parts.quitButton);
        Assert.DoesNotContain(All<Button>(t.scene), b => b.name == "Quit");
    }

    public static TheoryData<string, string, string, string, float> ClipEvents => new()
    {
        // object, state, bound method, class of its target, time as a fraction of the clip
        { "Goal", "GoalWin", "EndFlagDrop", nameof(GoalScript), 1f / 1.2f },
        { "Enemy0", "EnemyDie", "EndKill", nameof(EnemyControl), 1f },
        { "Enemy0", "EnemyDie", "Flash", nameof(SpriteFlasher), 0f },
        { "Canvas", "UIFadeOut", "FadeOutComplete", nameof(UIGame), 1f },
        { "Canvas", "UIFadeIn", "FadeInComplete", nameof(UIGame), 1f },
        { "Canvas", "UIWin", "WinPanelEntryFinished", nameof(UIGame), 1f },
    };

    /// <summary>
    /// The expected time is the fraction times the clip's length: 1 / 1.2 is about 0.833, so a clip
    /// of length 1.2 would fire at 1. Changing a clip's length therefore moves the expected time
    /// with it.
    /// </summary>
    [Theory, MemberData(nameof(ClipEvents))]
    public void Every_clip_event_calls_its_behaviour(string objectName, string state, string method, string target, float at)
    {
        using var t = new TempScene();
        GameScene.Compose(t.scene);
        var anim = t.scene.Find(objectName)!.GetComponent<Animator>()!;
        var clip = anim.states.Single(s => s.name == state).clip;
        // The predicate reads every event's action, so all events of these clips need one; an
        // event with only withAnimator would throw here.
        var e = clip.events.Single(ev => ev.action!.Method.Name == method);
        Assert.Equal(target, e.action!.Target!.GetType().Name);
        Assert.Equal(at * clip.length, e.time, 3);
        // The target lives on the animator's own object or below it, so copies of the object call their own.
        var owner = ((Component)e.action.Target).transform;
        while (owner != anim.transform && owner.parent != null) owner = owner.parent;
        // The climb stops at the animator's transform or at a root. A target outside the
        // animator's hierarchy ends at some other root and fails here.
        Assert.Same(anim.transform, owner);
    }

    [Fact]
    public void Every_clip_event_of_the_scene_is_bound()
    {
        using var t = new TempScene();
        GameScene.Compose(t.scene);
        var events = All<Animator>(t.scene).SelectMany(a => a.states).SelectMany(s => s.clip.events).ToList();
        // Assert.All passes on an empty list, so without this line a scene that lost its events
        // would still pass.
        Assert.NotEmpty(events);
        Assert.All(events, e => Assert.True(e.action?.Target is Component || e.withAnimator != null));
    }

    [Fact]
    public void The_character_has_its_nine_renderers_and_every_pose_driven_by_its_bools()
    {
        using var t = new TempScene();
        var parts = GameScene.Compose(t.scene);
        Assert.Equal(9, parts.playerSprites.playerSRs.Length);
        Assert.Equal(9, parts.playerSprites.deadSRs.Length);
        Assert.Equal(parts.rig.renderers.Select(r => r.name), parts.playerSprites.playerSRs.Select(r => r.name));
        Assert.Equal(parts.deadPlayer.flashMat, parts.playerSprites.deadSRs.Select(r => r.material));
        Assert.Equal(SpriteNames.CharacterCount * 4, parts.playerSprites.parts.Length);
        Assert.Same(parts.deadPlayer.gameObject, parts.player.deadPlayer);

        var anim = parts.playerAnimator;
        t.host.RunFrames(2);
        Assert.Equal("PlayerIdle", anim.GetCurrentStateName());
        foreach (var (param, state) in new[] { ("isRunning", "PlayerRunB"), ("isJumping", "PlayerJump"), ("isFalling", "PlayerFall"), ("isDiving", "PlayerDive") })
        {
            // Sets the chosen bool and clears the other three, so each pose is reached straight
            // from the previous one, without a return to idle.
            foreach (var p in new[] { "isRunning", "isJumping", "isFalling", "isDiving" }) anim.SetBool(p, p == param);
            t.host.RunFrames(2);
            Assert.Equal(state, anim.GetCurrentStateName());
        }
    }

    [Fact]
    public void Layers_meet_only_where_the_game_needs_contacts()
    {
        using var t = new TempScene();
        GameScene.Compose(t.scene);
        var physics = t.scene.physics;
        // Default is taken as layer 0 directly; other names go through the lookup.
        int L(string n) => n == "Default" ? 0 : physics.NameToLayer(n);
        // The physics stores which pairs to ignore, so the answer is negated.
        bool Meet(string a, string b) => !physics.GetIgnoreLayerCollision(L(a), L(b));
        Assert.True(Meet("Player", "Ground"));
        Assert.True(Meet("Player", "Enemy"));
        Assert.True(Meet("Player", "Water"));
        Assert.True(Meet("Player", "Default"));
        Assert.True(Meet("DeadPlayer", "Water"));
        Assert.True(Meet("Debris", "Ground"));
        Assert.False(Meet("DeadPlayer", "Ground"));
        Assert.False(Meet("Player", "DeadPlayer"));
        Assert.False(Meet("Enemy", "Ground"));
        Assert.False(Meet("Debris", "Player"));
        Assert.Equal(physics.GetMask("Ground"), All<PlayerControl>(t.scene).Single().platformLayerMask);
    }

    [Fact]
    public void The_art_stands_on_the_physics()
    {
        using var t = new TempScene();
        var parts = GameScene.Compose(t.scene);
        var lev = parts.levelObjectControl;
        // A block of height 2 as the streaming lays it: centre y = h/2 - extras/2, size (L, extras + h + 1).
        var block = lev.platforms[0];
        var r = block.GetComponent<SpriteRenderer>()!;
        var box = block.GetComponent<BoxCollider2D>()!;
        foreach (int h in new[] { 0, 2, 6 })
        {
            // The extras cancel out: the top is h/2 - extras/2 + (extras + h + 1)/2 = h + 0.5, and
            // the collider's offset of -0.22 makes it h + 0.28. For h = 2 the walking top is 2.28,
            // whatever platformExtras is.
            block.transform.localPosition = new Vector3(3f, h * 0.5f - lev.platformExtras * 0.5f, 0);
            r.size = box.size = new Vector2(2f, lev.platformExtras + h + 1);
            block.SetActive(true);
            float walkTop = box.bounds.max.Y;
            // The grass's opaque top: the drawn top less the transparent margin above the grass in the sprite.
            float drawnTop = r.bounds.max.Y;
            Assert.InRange(drawnTop - walkTop, -0.04f, 0.04f);
            Assert.InRange(walkTop, h + 0.27f, h + 0.29f);
        }
        // An enemy at its height line has its feet on that top; a coin at h + 1 lies inside the running character's reach.
        var enemyArt = t.scene.Find("Enemy0")!.transform.Find("Art")!.GetComponent<SpriteRenderer>()!;
        // Local height less pivot share times sprite height gives the art's bottom edge; the feet
        // are taken 6% of the sprite's height above it. With height 1, pivot 0.5 and local y 0.72
        // the feet would be at 0.28.
        float feet = enemyArt.transform.localPosition.Y - enemyArt.sprite!.pivot.Y * enemyArt.sprite.size.Y + 0.06f * enemyArt.sprite.size.Y;
        Assert.InRange(feet, 0.27f, 0.29f);
        // Worked at h = 0: walking top 0.28 plus 0.5 gives 0.78, then the collider's own offset.
        // The coin is at 1, so the check below compares just the vertical distance.
        float playerCentre = 0.28f + 0.5f + GameTuning.playerColliderOffset.Y;
        Assert.True(MathF.Abs(1f - playerCentre) < GameTuning.playerRadius + 0.3f, "a coin at h + 1 is touched in the run");
        Assert.True(GameTuning.waterSurface < -0.67f, "the water lies below the thin floor of the pits");
    }
}
