using Runnel.Engine;
using Runnel.Game.Composition;
using Runnel.Game.Level;

namespace Runnel.Tests.Game.Level;

[Collection("LevelSingletons")]
public class LevelStreamingTests
{
    [Theory]
    // level (type,height,length ...), scene width, start x, section calls after the set-up,
    // ground blocks "left..right@top", spike rows, enemies, springs, corn, goal ("" while hidden), front, level end
    [InlineData("", 9, 0, 0,
        "-9..0@0.5 0..20@1.5", "", "", "", "", "7,0", 0, 7)]
    // coins by length (4: middle, left, right; 3: at 0.33 and 0.66; 1: middle; 2 and 5: none), type -3 is ground,
    // type 45 places nothing but moves on; the last element ends on the window's end, so the goal waits
    [InlineData("1,0,4 1,1,2 1,0,3 0,0,1 -3,2,1 45,0,2 1,0,5", 9, 0, 0,
        "-9..0@0.5 0..4@0.5 4..6@1.5 6..9@0.5 10..11@2.5 13..18@0.5", "", "", "",
        "2,1 1,1 3,1 6.99,1 7.98,1 10.5,3", "", 18, 25)]
    // ... and the next section call finds the list spent: the goal and its final run at the front
    [InlineData("1,0,4 1,1,2 1,0,3 0,0,1 -3,2,1 45,0,2 1,0,5", 9, 0, 1,
        "-9..0@0.5 0..4@0.5 4..6@1.5 6..9@0.5 10..11@2.5 13..18@0.5 18..38@1.5", "", "", "",
        "2,1 1,1 3,1 6.99,1 7.98,1 10.5,3", "25,0", 18, 25)]
    // a spike pit of height 0 stands on the thin floor, one of height 3 on a block of height 2; the list runs out
    // before the window's end, so the goal comes in the same call
    [InlineData("1,0,2 10,0,3 1,2,2 10,3,2 1,0,1", 9, 0, 0,
        "-9..0@0.5 0..2@0.5 2..5@-0.45 5..7@2.5 7..9@2.5 9..10@0.5 10..30@1.5", "3.5,-0.245 8,2.83", "", "",
        "9.5,1", "17,0", 10, 17)]
    // an enemy element of length 3 at x = 10: one unit of ground and the enemy over the water at 11.5;
    // a spring on a unit of ground sunk by half a unit
    [InlineData("1,0,10 20,0,3 1,0,1 30,1,1 1,1,3", 9, 0, 0,
        "-9..0@0.5 0..10@0.5 10..11@0.5 13..14@0.5 14..15@1 15..18@1.5", "", "11.5,-0.025", "14.5,0.5",
        "13.5,1 15.99,2 16.98,2", "", 18, 25)]
    [InlineData("1,0,25", 11, 0, 0, "-11..0@0.5 0..25@0.5", "", "", "", "", "", 25, 32)]
    // the starting ground is twice the start x wide when that is more than the scene width
    [InlineData("1,3,2 1,0,30", 9, 6, 0, "-6..6@0.5 6..8@3.5 8..38@0.5", "", "", "", "", "", 38, 45)]
    // a section reaches two scene widths past the front; its last element may reach beyond, and the goal waits
    [InlineData("1,0,19 1,0,2 1,0,25", 10, 0, 1, "-10..0@0.5 0..19@0.5 19..21@0.5 21..46@0.5", "", "", "", "", "", 46, 53)]
    public void Elements_are_laid_out_from_the_rings(string levelText, int sceneWidth, int startAt, int sections,
        string blocks, string spikeRows, string enemies, string springs, string corn, string goal, int front, int levelEnd)
    {
        using var rig = new LevelRig(levelText, sceneWidth, startAt);
        rig.SetUp();
        for (int i = 0; i < sections; i++) rig.level.PlaceNextSection();

        Assert.Equal(blocks, rig.Blocks(rig.platforms));
        Assert.Equal(spikeRows, LevelRig.Shown(rig.spikes));
        Assert.Equal(enemies, LevelRig.Shown(rig.enemies));
        Assert.Equal(springs, LevelRig.Shown(rig.springs));
        Assert.Equal(corn, rig.ShownCoins());
        Assert.Equal(goal, rig.goal.activeSelf ? LevelRig.Points([rig.goal.transform.position]) : "");
        Assert.Equal(front, rig.level.currentPos);
        Assert.Equal(levelEnd, rig.level.levelEndPos);
        if (goal != "") Assert.Equal("GoalIdle", rig.goal.GetComponent<Animator>()!.GetCurrentStateName());
    }

    [Fact]
    public void Colliders_and_drawn_sizes_agree_and_the_colliders_sit_the_offset_below_the_block_tops()
    {
        using var rig = new LevelRig("1,0,2 10,0,3 1,2,2 10,3,2 1,0,1");
        rig.SetUp();
        foreach (var p in rig.platforms.Where(p => p.activeSelf))
        {
            Assert.Equal(p.GetComponent<SpriteRenderer>()!.size, p.GetComponent<BoxCollider2D>()!.size);
            Assert.Equal(new Vector2(0f, -0.22f), p.GetComponent<BoxCollider2D>()!.offset);
        }
        // The spikes' collider is narrower than their drawn row, and lower.
        var spike = rig.spikes[0].GetComponent<BoxCollider2D>()!;
        Assert.Equal(new Vector2(3f - GameTuning.spikeColliderInset, GameTuning.spikeColliderHeight), spike.size);
        Assert.Equal(new Vector2(3f, 1f), rig.spikes[0].GetComponent<SpriteRenderer>()!.size);

        // The physics world sees each block where it is drawn: a ray straight down meets its collider's top.
        int ground = rig.scene.physics.GetMask("Ground");
        foreach (var (x, top) in new[] { (-4f, 0.5f), (1f, 0.5f), (3.5f, -0.45f), (6f, 2.5f), (8f, 2.5f), (9.5f, 0.5f), (20f, 1.5f) })
        {
            var hit = rig.scene.physics.Raycast(new Vector2(x, 50f), -Vector2.UnitY, 100f, ground);
            Assert.True(hit, $"nothing under x = {x}");
            Assert.Equal(top - 0.22f, hit.point.Y, 3);
        }
        Assert.False(rig.scene.physics.Raycast(new Vector2(-9.5f, 50f), -Vector2.UnitY, 100f, ground));
    }

    [Theory]
    // element before, ground element at x0 = 20, random enemies on, character x, the enemy placed ("" for none)
    [InlineData("1,0,2", "1,0,2", true, 20f, "")]             // two units are too short
    [InlineData("1,0,2", "1,0,3", false, 20f, "")]            // not until the tutorial is done
    [InlineData("1,0,2", "1,0,3", true, 20f, "20.5,0")]       // the character at the block's start: at its left end
    [InlineData("1,0,2", "1,0,3", true, 25f, "20.5,0")]       // the character already past it: the walk does not run
    [InlineData("1,0,2", "1,2,3", true, 20f, "20.5,2.05")]    // a rise of two heights still gets one
    [InlineData("1,0,2", "1,3,3", true, 20f, "")]             // a rise of three does not
    [InlineData("0,0,2", "1,3,4", true, 20f, "")]             // after a gap its own height counts
    [InlineData("0,2,2", "1,3,4", true, 20f, "20.5,3.075")]
    [InlineData("1,0,2", "1,0,3", true, 15f, "21,0")]         // 1 s away: 0.48 units in from the left end
    [InlineData("1,0,2", "1,0,3", true, -6f, "22,0")]         // 5.2 s away: to the right end and 0.5 back
    public void A_random_enemy_stands_where_it_will_be_back_at_the_blocks_left_end_when_the_character_arrives(
        string before, string element, bool autoGenEnemies, float characterX, string expected)
    {
        using var rig = new LevelRig($"1,0,18 {before} {element}");
        rig.SetUp();
        rig.level.autoGenEnemies = autoGenEnemies;
        rig.player.position = new Vector3(characterX, 0f, 0f);
        rig.level.PlaceNextSection();
        Assert.Equal(expected, LevelRig.Shown(rig.enemies));
    }

    [Fact]
    public void The_set_up_never_places_random_enemies()
    {
        using var rig = new LevelRig("1,0,5 1,0,5 1,0,30");
        rig.level.autoGenEnemies = true;
        rig.SetUp();
        Assert.Equal("", LevelRig.Shown(rig.enemies));
        rig.level.PlaceNextSection();
        Assert.Equal("", LevelRig.Shown(rig.enemies)); // nothing left to stream but the goal
    }

    [Fact]
    public void Rings_reuse_their_oldest_object_and_a_new_set_up_starts_them_again()
    {
        using var rig = new LevelRig(string.Join(" ", Enumerable.Repeat("1,0,1", 10)), ringSize: 4, coinRingSize: 3);
        rig.SetUp();
        // Twelve blocks through four: the starting ground, ten units, the goal's run; each ring slot keeps its last.
        Assert.Equal("7..8@0.5 8..9@0.5 9..10@0.5 10..30@1.5", rig.Blocks(rig.platforms));
        Assert.Equal("9.5,1 7.5,1 8.5,1", rig.ShownCoins());

        rig.level.textLevelData = [LevelRig.Asset("1,0,30")];
        rig.SetUp();
        Assert.Equal("-9..0@0.5 0..30@0.5", rig.Blocks(rig.platforms));
        Assert.Equal("", rig.ShownCoins());
        Assert.False(rig.goal.activeSelf);
    }

    [Fact]
    public void The_shipped_first_level_streams_to_its_goal_and_the_tutorial_enemy_stands_at_its_place()
    {
        var assets = LevelAsset.LoadFolder(Path.Combine(RepoPaths.Assets, "levels"));
        using var rig = new LevelRig(assets, levelStartAt: GameTuning.levelStartAt, ringSize: 60, coinRingSize: 60);
        rig.SetUp(0);
        int total = LevelFile.Read(assets[0].bytes).Sum(e => e.length);
        Assert.Equal(GameTuning.levelStartAt + 7 + total, rig.level.levelEndPos);

        rig.level.PlaceTutorialEnemy();
        Assert.Equal("41.6,-0.017", LevelRig.Shown(rig.enemies));

        int calls = 0;
        while (!rig.goal.activeSelf && calls++ < 100)
        {
            int before = rig.level.currentPos;
            rig.level.PlaceNextSection();
            Assert.True(rig.level.currentPos >= before + 2 * 9 || rig.goal.activeSelf);
        }
        Assert.Equal(rig.level.levelEndPos, rig.goal.transform.position.X);
        int front = rig.level.currentPos;
        rig.level.PlaceNextSection(); // once the goal stands, streaming is over
        Assert.Equal(front, rig.level.currentPos);
    }

    [Fact]
    public void Past_the_last_level_each_attempt_plays_one_of_the_last_hundred()
    {
        var assets = LevelAsset.LoadFolder(Path.Combine(RepoPaths.Assets, "levels"));
        var ends = assets.Select(a => 7 + LevelFile.Read(a.bytes).Sum(e => e.length)).ToArray();
        var lastHundred = ends[^100..].ToHashSet();
        using var rig = new LevelRig(assets, ringSize: 60, coinRingSize: 60);
        var seen = new HashSet<int>();
        for (int i = 0; i < 8; i++)
        {
            rig.SetUp(assets.Length + i);
            Assert.Contains(rig.level.levelEndPos, lastHundred);
            seen.Add(rig.level.levelEndPos);
        }
        Assert.True(seen.Count > 1, "every attempt played the same level");
    }

    [Fact]
    public void The_win_plays_the_goal_animation_and_bursts_the_confetti()
    {
        using var rig = new LevelRig("1,0,3");
        rig.SetUp();
        rig.level.StartLevelWin();
        Assert.Equal("GoalWin", rig.goal.GetComponent<Animator>()!.GetCurrentStateName());
        Assert.NotEmpty(rig.confetti);
        Assert.All(rig.confetti, c => Assert.False(c.isPlaying));
        rig.level.EndLevelWin();
        Assert.All(rig.confetti, c => Assert.True(c.isPlaying));
    }
}
