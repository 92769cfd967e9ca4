/*
 * Makes the level's pieces once, in fixed numbers taken from rings, so that streaming can place
 * and reuse them instead of creating more. BuildLevelRings drives it and needs
 * parts.levelObjectControl and parts.player to be set. Ground and spikes are made one by one
 * through Ring, while enemies and springs are built once as a template and cloned through Copies.
 * Coins go to a CoinControl of their own, and the goal and its confetti to the level control. The
 * pieces are switched off as they are made, so nothing shows until something activates it.
 */
using Runnel.Engine;
using Runnel.Game.Level;

namespace Runnel.Game.Composition;

/// <summary>The rings the level streams through: ground blocks, spike rows, enemies, springs and corn, and the goal.</summary>
public static partial class GameScene
{
    sealed partial class Builder
    {
        public void BuildLevelRings()
        {
            var lev = parts.levelObjectControl;
            lev.textLevelData = Read(scene.storage.AssetPath("levels"), LevelAsset.LoadFolder);
            lev.platformExtras = GameTuning.platformExtras;
            // A copy, so that a change to the control's heights can't alter the shared tuning
            // array.
            lev.yPositions = (float[])GameTuning.yPositions.Clone();
            lev.autoGenEnemies = false;
            lev.playerPos = parts.player.transform;

            var level = scene.CreateObject("Level");
            int ground = scene.physics.NameToLayer(LayerGround);
            lev.platforms = Ring("Platform", rings.platforms, level.transform, i =>
            {
                var r = Sprite("Platform" + i, SpriteNames.Ground, Vector3.Zero, "Default", 0, level.transform);
                r.drawMode = SpriteDrawMode.Sliced;
                // The height uses the same platformExtras that the control was given above, so the
                // two agree: extras of 4 make a block 5 tall.
                r.size = new Vector2(1f, GameTuning.platformExtras + 1f);
                var box = r.gameObject.AddComponent<BoxCollider2D>();
                box.size = r.size;
                box.offset = new Vector2(0, -GameTuning.groundColliderDrop);
                // Without friction, a body that slides along a block's top or side is neither
                // slowed nor held by it.
                box.friction = 0f;
                r.gameObject.tag = Tags.Ground;
                r.gameObject.layer = ground;
                return r.gameObject;
            });

            lev.spikes = Ring("Spikes", rings.spikes, level.transform, i =>
            {
                var r = Sprite("Spikes" + i, SpriteNames.Spikes, Vector3.Zero, "Default", 1, level.transform);
                // Tiled drawing repeats the spike picture when the row is made wider, where plain
                // scaling would stretch it.
                r.drawMode = SpriteDrawMode.Tiled;
                r.size = new Vector2(1f, 1f);
                var box = r.gameObject.AddComponent<BoxCollider2D>();
                // The inset is shared between both ends, as the box stays centred: an inset of 0.2
                // leaves 0.8, with 0.1 free on each side. The numbers hold for the one-unit row
                // made here.
                box.size = new Vector2(1f - GameTuning.spikeColliderInset, GameTuning.spikeColliderHeight);
                r.gameObject.tag = Tags.Death;
                return r.gameObject;
            });

            var enemyTemplate = BuildEnemy(level.transform);
            lev.enemys = Copies(enemyTemplate, rings.enemies, level.transform);

            var springTemplate = BuildSpring(level.transform);
            lev.springs = Copies(springTemplate, rings.springs, level.transform);

            BuildCoins();
            BuildGoal(level.transform);
        }

        /// <summary>
        /// Calls make once for each index and switches the result off, so make must return a new
        /// object each time. A count of zero gives an empty ring.
        /// </summary>
        GameObject[] Ring(string name, int count, Transform parent, Func<int, GameObject> make)
        {
            var ring = new GameObject[count];
            for (int i = 0; i < count; i++)
            {
                ring[i] = make(i);
                ring[i].SetActive(false);
            }
            return ring;
        }

        /// <summary>
        /// The template itself fills slot 0, so count must be at least 1, or the first assignment
        /// throws. It is switched off before the cloning starts, so that the clones are taken from
        /// an inactive object.
        /// </summary>
        GameObject[] Copies(GameObject template, int count, Transform parent)
        {
            var ring = new GameObject[count];
            ring[0] = template;
            template.SetActive(false);
            for (int i = 1; i < count; i++)
            {
                ring[i] = scene.Instantiate(template, parent);
                // Drops the template's trailing 0 before adding the index: "Enemy0" becomes
                // "Enemy", then "Enemy2" for slot 2.
                ring[i].name = template.name.TrimEnd('0') + i;
            }
            return ring;
        }

        /// <summary>
        /// Builds the enemy that Copies clones, with body, art, control and animation states. The
        /// clips find the picture by its child name "Art", so renaming that child means changing
        /// them too.
        /// </summary>
        GameObject BuildEnemy(Transform parent)
        {
            var enemy = scene.CreateObject("Enemy0", parent);
            enemy.tag = Tags.Enemy;
            enemy.layer = scene.physics.NameToLayer(LayerEnemy);
            var box = enemy.AddComponent<BoxCollider2D>();
            box.isTrigger = true;
            box.size = GameTuning.enemyBodySize;
            // Half the body's height on top of the lift puts the box's bottom edge on the walkable
            // top: a lift of 0.5 and a height of 0.8 give a centre of 0.9 and a box from 0.5 to
            // 1.3.
            box.offset = new Vector2(0, GameTuning.surfaceLift + GameTuning.enemyBodySize.Y / 2);
            // The art stands on the block's walkable top, which lies SurfaceLift above the enemy's height line.
            var art = Sprite("Art", SpriteNames.EnemyWalk0, new Vector3(0, GameTuning.surfaceLift, 0), "Characters", 20, enemy.transform);
            art.material.SetColor("_FlashColor", Color.white);
            var flasher = art.gameObject.AddComponent<SpriteFlasher>();
            flasher.flashColor = Color.white;
            flasher.flashDuration = GameTuning.enemyFlashDuration;

            var control = enemy.AddComponent<EnemyControl>();
            control.moveSpeed = GameTuning.enemySpeed;
            control.boxCastOrigin = GameTuning.enemyBoxCastOrigin;
            control.boxCastSize = GameTuning.enemyBoxCastSize;
            control.wallCastOrigin = GameTuning.enemyWallCastOrigin;
            control.wallCasSize = GameTuning.enemyWallCasSize;

            // The walk's four pictures at 8 a second take 0.5 seconds, exactly the clip's length,
            // so the loop neither cuts a frame short nor holds one.
            var anim = enemy.AddComponent<Animator>();
            // The walk holds the art at its own size: a walker taken again from the ring after a stomp would
            // otherwise walk on as flat as the kill left it, a body lying about.
            var run = new AnimationClip("EnemyRun", 0.5f, loop: true)
                .Sprites("Art", 8f, S(SpriteNames.EnemyWalk0), S(SpriteNames.EnemyWalk1), S(SpriteNames.EnemyWalk2), S(SpriteNames.EnemyWalk3))
                .Scale("Art", (0f, Vector3.One));
            // The squash peaks at 0.1 seconds and is back at full size by 0.4, so a hit leaves the
            // art undistorted.
            var hit = new AnimationClip("EnemyHit", 0.4f)
                .Sprites("Art", (0f, S(SpriteNames.EnemyHit)))
                .Scale("Art", Ease.Out, (0f, Vector3.One), (0.1f, new Vector3(1.15f, 0.9f, 1)), (0.4f, Vector3.One));
            // The kill: squashed flat with a flash, then gone; the end calls EndKill, which frees the enemy.
            var die = new AnimationClip("EnemyDie", 0.35f)
                .Sprites("Art", (0f, S(SpriteNames.EnemyDie)))
                .Scale("Art", Ease.Out, (0f, new Vector3(1.3f, 0.5f, 1)), (0.35f, new Vector3(1.4f, 0.35f, 1)))
                .Event(0f, flasher.Flash)
                .Event(0.35f, control.EndKill);
            // Standing still, as the enemy lesson's walker waits: its walking face, not the struck one.
            var stand = new AnimationClip("EnemyStand", 0.1f)
                .Sprites("Art", (0f, S(SpriteNames.EnemyWalk0)))
                .Scale("Art", (0f, Vector3.One));
            anim.AddState("EnemyRun", run);
            anim.AddState("EnemyHit", hit);
            anim.AddState("EnemyStand", stand);
            anim.AddState("EnemyDie", die);
            return enemy;
        }

        GameObject BuildSpring(Transform parent)
        {
            var spring = scene.CreateObject("Spring0", parent);
            spring.tag = Tags.Spring;
            var box = spring.AddComponent<BoxCollider2D>();
            box.isTrigger = true;
            box.size = new Vector2(0.7f, 0.5f);
            // The trigger covers 0.35 to 0.85 above the walkable top, so a body has to come down
            // onto the spring's upper part or pass through that band to touch it.
            box.offset = new Vector2(0, GameTuning.surfaceLift + 0.6f);
            Sprite("Art", SpriteNames.SpringIdle, new Vector3(0, GameTuning.surfaceLift, 0), "Default", 2, spring.transform);
            var anim = spring.AddComponent<Animator>();
            anim.AddState("SpringIdle", new AnimationClip("SpringIdle", 0.1f).Sprites("Art", (0f, S(SpriteNames.SpringIdle))));
            // The picture returns to idle at 0.3 seconds, while the stretch from 0.9 by 1.25
            // settles to full size only at 0.35.
            anim.AddState("SpringBounce", new AnimationClip("SpringBounce", 0.35f)
                .Sprites("Art", (0f, S(SpriteNames.SpringBounce)), (0.3f, S(SpriteNames.SpringIdle)))
                .Scale("Art", Ease.Out, (0f, new Vector3(0.9f, 1.25f, 1)), (0.35f, Vector3.One)));
            spring.AddComponent<Spring>().anim = anim;
            return spring;
        }

        void BuildCoins()
        {
            // The coins' parent stands at the world origin: the streaming gives level coordinates.
            var root = scene.CreateObject("Coins");
            var coins = new Transform[rings.coins];
            for (int i = 0; i < coins.Length; i++)
            {
                var r = Sprite("Coin" + i, SpriteNames.Coin, Vector3.Zero, "Default", 3, root.transform);
                r.gameObject.tag = Tags.Coin;
                var c = r.gameObject.AddComponent<CircleCollider2D>();
                c.isTrigger = true;
                c.radius = GameTuning.coinRadius;
                // Each coin is switched off by itself; the parent stays active, and the
                // CoinControl on it with it.
                r.gameObject.SetActive(false);
                coins[i] = r.transform;
            }
            var control = root.AddComponent<CoinControl>();
            control.coins = coins;
            parts.coinControl = control;
        }

        /// <summary>
        /// The pole, flag and trigger already carry the ground's height in their own offsets, so
        /// the goal object belongs at height 0; raising it as well would count that height twice.
        /// </summary>
        void BuildGoal(Transform parent)
        {
            var goal = scene.CreateObject("Goal", parent);
            goal.tag = Tags.Finish;
            var trigger = goal.AddComponent<BoxCollider2D>();
            trigger.isTrigger = true;
            trigger.size = new Vector2(0.5f, 20f);
            // The goal stands on the final run of ground (height 1), whose walkable top is 1 + SurfaceLift.
            float top = 1f + GameTuning.surfaceLift;
            // Half of the trigger's 20 units above the top puts its lower edge on the ground. With
            // a lift of 0.5 it reaches from 1.5 to 21.5, too high for passing over it by a normal
            // jump.
            trigger.offset = new Vector2(0, top + 10f);
            var pole = Sprite("Pole", SpriteNames.GoalPole, new Vector3(0, top, 0), "Default", 4, goal.transform);
            var flagUp = new Vector3(0.1f, top + 2.6f, 0);
            var flagDown = new Vector3(0.1f, top + 0.6f, 0);
            var flag = Sprite("Flag", SpriteNames.GoalFlag0, flagUp, "Default", 5, goal.transform);
            var script = goal.AddComponent<GoalScript>();
            var anim = goal.AddComponent<Animator>();
            // Idle pins the flag at flagUp, so a goal that is used again after a win doesn't keep
            // its flag lowered.
            anim.AddState("GoalIdle", new AnimationClip("GoalIdle", 0.5f, loop: true)
                .Position("Flag", (0f, flagUp))
                .Sprites("Flag", 6f, S(SpriteNames.GoalFlag0), S(SpriteNames.GoalFlag1), S(SpriteNames.GoalFlag2)));
            // The flag sinks 2 units in the first second, and EndFlagDrop is called at the moment
            // it arrives, 0.2 seconds before the clip ends. A change to the drop's time must move
            // the event too.
            anim.AddState("GoalWin", new AnimationClip("GoalWin", 1.2f)
                .Position("Flag", Ease.InOut, (0f, flagUp), (1f, flagDown))
                .Sprites("Flag", 10f, S(SpriteNames.GoalFlag0), S(SpriteNames.GoalFlag1), S(SpriteNames.GoalFlag2), S(SpriteNames.GoalFlag0), S(SpriteNames.GoalFlag1), S(SpriteNames.GoalFlag2))
                .Event(1f, script.EndFlagDrop));
            goal.SetActive(false);
            _ = pole;
            parts.levelObjectControl.goal = goal;

            // Two confetti bursts, one each side of the pole.
            var left = Particles("ConfettiLeft", [SpriteNames.Confetti0, SpriteNames.Confetti1, SpriteNames.Confetti2], 40, 1.6f, 4f, 8f, -6f, 0.22f, goal.transform);
            // Placed relative to the goal, 3 above the ground and 1.5 to the left, so the burst
            // goes wherever the goal is put.
            left.transform.localPosition = new Vector3(-1.5f, top + 3f, 0);
            var right = Particles("ConfettiRight", [SpriteNames.Confetti0, SpriteNames.Confetti1, SpriteNames.Confetti2], 40, 1.6f, 4f, 8f, -6f, 0.22f, goal.transform);
            right.transform.localPosition = new Vector3(1.5f, top + 3f, 0);
            parts.levelObjectControl.confetti = [left, right];
        }
    }
}
