/*
 * Checks how the runner's death is shown and how its sprites flash and change. The death tests
 * play a real level through ActorStage, end the run by calling the player's death methods
 * directly, then read the dead body's physics, the flash on its materials and the scene's time
 * scale. The flasher tests need only a bare scene with one sprite, and count frames of 1/60 s
 * against a half-second flash. The sprite-set tests build a PlayerSpriteControl by hand beside a
 * data control from a save folder, whose currentCharacter decides the set that SetPlayerSprites
 * puts on the live and dead renderers.
 */
using Runnel.Engine;
using Runnel.Game;
using Runnel.Game.Composition;
using static Runnel.Game.Level.ElementCode;

namespace Runnel.Tests.Game.Actors;

/// <summary>
/// The actors' singletons are static, and xUnit does not run the classes of one collection in
/// parallel, so the tests that share this name cannot disturb each other's scene.
/// </summary>
[Collection("DataControl")]
public class DeathAndLookTests
{
    /// <summary>
    /// Picks which of Die, DieNoSlowDown and Drown ends the run. It has to be public because a
    /// public test method takes it as a parameter.
    /// </summary>
    public enum Death { ByEnemy, NoSlowDown, Drown }

    [Theory]
    [InlineData(Death.ByEnemy)]
    [InlineData(Death.NoSlowDown)]
    [InlineData(Death.Drown)]
    public void Each_death_shows_the_body_with_its_own_presentation(Death kind)
    {
        using var stage = new ActorStage().Level((Ground, 0, 20)).Start();
        stage.host.RunFrames(30);
        // Read before the death, because the body must appear exactly where the runner was drawn.
        // No frame runs until the flash checks, so the velocities below are the ones set at death,
        // untouched by gravity or drag.
        var at = stage.player.transform.position;
        var time = stage.scene.time;

        if (kind == Death.ByEnemy) stage.player.Die();
        else if (kind == Death.NoSlowDown) stage.player.DieNoSlowDown();
        else stage.player.Drown();

        Assert.False(stage.player.isAlive);
        Assert.False(stage.player.gameObject.activeSelf);
        Assert.True(stage.body.gameObject.activeSelf);
        Assert.Equal(at, stage.body.transform.position);
        var rb = stage.body.rbBody;
        if (kind == Death.Drown)
        {
            // The same gravity and drag that a thrown body takes on when it meets the water, as
            // the next test shows.
            Assert.Equal((0.5f, 100f), (rb.gravityScale, rb.drag));
            Assert.Equal(new Vector2(1f, -3f), rb.velocity);
        }
        else
        {
            Assert.Equal((4f, 1f), (rb.gravityScale, rb.drag));
            Assert.Equal(new Vector2(-4f, 10f), rb.velocity);
            Assert.Equal(575f, rb.angularVelocity, 2);
        }
        // Only the death by an enemy slows the game, to a quarter speed; that also stretches its
        // flash to four times the real time.
        Assert.Equal(kind == Death.ByEnemy ? 0.25f : 1f, time.timeScale);

        // The flash fades from nearly full; the slow one lasts four times as long in real frames (of 1/60 s).
        int flashFrames = (int)MathF.Ceiling(GameTuning.deadFlashDuration * 60f - 1e-3f);
        stage.host.Step();
        float first = stage.bodyMaterials[0].flashAmount;
        // Drowning has no flash, so the amount is 0 from the first frame.
        if (kind == Death.Drown) Assert.Equal(0f, first);
        else Assert.InRange(first, 0.9f, 1f);
        Assert.All(stage.bodyMaterials, m => Assert.Equal(first, m.flashAmount));

        stage.host.RunFrames(flashFrames + 1);   // the flash's time in real time: the plain flash is over
        Assert.Equal(kind == Death.ByEnemy ? 0.25f : 1f, time.timeScale);
        // About a quarter of the slowed flash has passed by now, so an even fade stands near 0.75.
        if (kind == Death.ByEnemy) Assert.InRange(stage.bodyMaterials[0].flashAmount, 0.6f, 0.8f);
        else Assert.Equal(0f, stage.bodyMaterials[0].flashAmount);

        stage.host.RunFrames(3 * flashFrames + 1);   // four times that in all: the slow motion ends with its flash
        Assert.Equal(1f, time.timeScale);
        Assert.Equal(0f, stage.bodyMaterials[0].flashAmount);
    }

    [Fact]
    public void A_thrown_body_splashes_into_the_water_and_a_second_throw_does_nothing()
    {
        using var stage = new ActorStage().Level((Ground, 0, 20)).Start();
        stage.host.RunFrames(10);
        stage.player.DieNoSlowDown();
        var rb = stage.body.rbBody;
        // This death leaves time at full speed, so 240 frames give the body four seconds to reach
        // the water.
        Assert.True(stage.host.RunUntil(() => stage.body.touchedWater, 240));
        Assert.Equal((0.5f, 100f), (rb.gravityScale, rb.drag));
        float sinking = rb.velocity.Y;
        // A throw that took effect would put back gravity 4, drag 1 and an upward speed of 10, so
        // unchanged values prove the call was ignored.
        stage.body.ShowDeadPlayerNoSlowDown();
        Assert.Equal((0.5f, 100f), (rb.gravityScale, rb.drag));
        Assert.Equal(sinking, rb.velocity.Y);

        // The next set-up hides the body and forgets the water.
        stage.player.InitializePlayer();
        Assert.False(stage.body.touchedWater);
        Assert.False(stage.body.gameObject.activeSelf);
        Assert.True(stage.player.gameObject.activeSelf);
        Assert.Equal(new Vector3(0f, 0.8f, 0f), stage.player.transform.position);
    }

    /// <summary>A sprite with a half-second flasher of the colour given, started by one frame.</summary>
    static (SpriteRenderer sprite, SpriteFlasher flasher) Flasher(TempScene temp, Color color)
    {
        var sr = temp.scene.CreateObject("Flashing").AddComponent<SpriteRenderer>();
        var flasher = sr.gameObject.AddComponent<SpriteFlasher>();
        flasher.flashColor = color;
        flasher.flashDuration = 0.5f;
        // The frame lets the flasher start, which gives the material its flash colour before any
        // Flash call.
        temp.host.Step();
        return (sr, flasher);
    }

    [Fact]
    public void A_sprite_flash_started_again_runs_once_from_the_start()
    {
        using var temp = new TempScene();
        var (sr, flasher) = Flasher(temp, Color.red);
        Assert.Equal(Color.red, sr.material.flashColor);

        flasher.Flash();
        temp.host.RunFrames(20);
        float later = sr.material.flashAmount;
        flasher.Flash();
        temp.host.Step();
        // After 20 of 30 frames about a third of the first flash is left; one frame into the new
        // one it is back near 0.97.
        Assert.True(sr.material.flashAmount > later + 0.3f);
        // Only the new flash runs: it reaches 0 half a second after its own start, not the first one's.
        temp.host.RunFrames(27);
        // The new flash is 28 frames old, so a little remains, while the first would have ended 18
        // frames ago. Four more frames take the new one past its 30.
        Assert.True(sr.material.flashAmount > 0f);
        temp.host.RunFrames(4);
        Assert.Equal(0f, sr.material.flashAmount);
    }

    [Fact]
    public void A_copy_of_a_flasher_that_has_flashed_flashes_its_own_sprite_and_the_two_fade_apart()
    {
        using var temp = new TempScene();
        var (sr, flasher) = Flasher(temp, Color.white);
        flasher.Flash();
        // Longer than the 30 frames of the flash, so the object copied below holds a routine that
        // has already finished.
        temp.host.RunFrames(40);
        Assert.Equal(0f, sr.material.flashAmount);

        // A pool copies its walkers field by field, the flash routine's object too.
        var copy = temp.scene.Instantiate(sr.gameObject);
        var copySprite = copy.GetComponent<SpriteRenderer>()!;
        // The copy needs a frame of its own to start before it is told to flash.
        temp.host.Step();
        copy.GetComponent<SpriteFlasher>()!.Flash();
        temp.host.Step();
        Assert.True(copySprite.material.flashAmount > 0.8f, $"the copy's own sprite is at {copySprite.material.flashAmount}");
        Assert.Equal(0f, sr.material.flashAmount);
        // Flashed a few frames later, the original fades on its own clock.
        temp.host.RunFrames(10);
        flasher.Flash();
        temp.host.Step();
        // The copy is 12 frames into its fade, at about 0.6, and the original only one, at about
        // 0.97.
        Assert.True(sr.material.flashAmount > copySprite.material.flashAmount + 0.2f);
        // This brings the copy to 34 frames, past its end, and the original to 23 of its 30.
        temp.host.RunFrames(22);
        Assert.Equal(0f, copySprite.material.flashAmount);
        Assert.True(sr.material.flashAmount > 0f);
    }

    [Theory]
    [InlineData(2, 2)]    // character 2 of four
    [InlineData(0, 0)]
    [InlineData(4, -1)]   // beyond the sprite sets: nothing changes
    public void The_selected_characters_sprites_dress_both_rigs(int selected, int shown)
    {
        using var folder = new Save.SaveFolder();
        var dc = folder.Create();
        var scene = folder.scene;
        Sprite S(string name) => new(name, 0, 0, 0, 10, 10, new Vector2(0.5f, 0.5f), 100f);
        var go = scene.CreateObject("Player");
        var psc = go.AddComponent<PlayerSpriteControl>();
        psc.bodies = Enumerable.Range(0, 4).Select(c => S("body" + c)).ToArray();
        psc.faces = Enumerable.Range(0, 4).Select(c => S("face" + c)).ToArray();
        // Four parts to a character, stored one character after another: character 2 owns part8 to
        // part11.
        psc.parts = Enumerable.Range(0, 16).Select(n => S("part" + n)).ToArray();
        psc.playerSRs = Enumerable.Range(0, 9).Select(i => scene.CreateObject("live" + i, go.transform).AddComponent<SpriteRenderer>()).ToArray();
        psc.deadSRs = Enumerable.Range(0, 9).Select(i => scene.CreateObject("dead" + i).AddComponent<SpriteRenderer>()).ToArray();
        // A marker sprite on the renderers shows whether SetPlayerSprites replaced anything, which
        // it must not do for character 4.
        var before = S("before");
        foreach (var r in psc.playerSRs.Concat(psc.deadSRs)) r.sprite = before;

        dc.getMainData().currentCharacter = selected;
        psc.SetPlayerSprites();

        // The order of the nine renderers is body, first part, the other three parts twice over,
        // then face. Character 2 gives body2, part8, part9, part9, part10, part10, part11, part11,
        // face2.
        string[] expected = shown < 0 ? Enumerable.Repeat("before", 9).ToArray()
            : [$"body{shown}", $"part{4 * shown}", $"part{4 * shown + 1}", $"part{4 * shown + 1}", $"part{4 * shown + 2}",
               $"part{4 * shown + 2}", $"part{4 * shown + 3}", $"part{4 * shown + 3}", $"face{shown}"];
        Assert.Equal(expected, psc.playerSRs.Select(r => r.sprite!.name));
        Assert.Equal(expected, psc.deadSRs.Select(r => r.sprite!.name));
        // The number is taken over even when it lies beyond the sets and no sprite changes.
        Assert.Equal(selected, psc.shownCharacter);
    }

    [Fact]
    public void Stepping_the_sprite_sets_stops_at_both_ends_and_leaves_the_selection()
    {
        using var folder = new Save.SaveFolder();
        var dc = folder.Create();
        var scene = folder.scene;
        Sprite S(string name) => new(name, 0, 0, 0, 10, 10, new Vector2(0.5f, 0.5f), 100f);
        var psc = scene.CreateObject("Player").AddComponent<PlayerSpriteControl>();
        psc.bodies = [S("body0"), S("body1")];
        psc.faces = [S("face0"), S("face1")];
        psc.parts = Enumerable.Range(0, 8).Select(n => S("part" + n)).ToArray();
        psc.playerSRs = Enumerable.Range(0, 9).Select(i => scene.CreateObject("live" + i).AddComponent<SpriteRenderer>()).ToArray();
        psc.deadSRs = Enumerable.Range(0, 9).Select(i => scene.CreateObject("dead" + i).AddComponent<SpriteRenderer>()).ToArray();
        // Begins the stepping from the saved selection, character 0, which is also the lower end.
        psc.SetPlayerSprites();

        psc.SetPlayerSpritesManual(-1);
        Assert.Equal(0, psc.shownCharacter);
        psc.SetPlayerSpritesManual(1);
        Assert.Equal("body1", psc.playerSRs[0].sprite!.name);
        Assert.Equal("face1", psc.deadSRs[8].sprite!.name);
        psc.SetPlayerSpritesManual(1);
        Assert.Equal(1, psc.shownCharacter);
        // Stepping changes only what is shown; the character in the save data is still 0 while
        // character 1 is on display.
        Assert.Equal(0, dc.getMainData().currentCharacter);
    }
}
