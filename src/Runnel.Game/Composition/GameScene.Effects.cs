/*
 * Builds the source objects of the effect pools and loads the sound manager's clips. BuildPools
 * makes one source for each effect under a common root, with Frames for short sprite animations,
 * Debris for pieces that fly apart and Particles for the confetti, then switches each off and
 * registers it with its tag and size on parts.objectPooler. The animated effects end by switching
 * their own object off, so nothing else has to time them. BuildSound adds the audio source and
 * fills the clip fields. Both need the pooler and the sound manager to be in parts before they
 * run.
 */
using Runnel.Engine;
using Runnel.Game.Level;

namespace Runnel.Game.Composition;

/// <summary>The effect pools (dust, splashes, hits, corn, debris, confetti) and the sound manager's clips.</summary>
public static partial class GameScene
{
    sealed partial class Builder
    {
        public void BuildPools()
        {
            var pooler = parts.objectPooler;
            var root = scene.CreateObject("PoolSources");
            // Makes an effect that plays its frames once. Its length follows from the frame count
            // and rate: the splash has 4 frames at 10 a second, so it lasts 0.4 seconds.
            GameObject Frames(string tag, string state, float fps, params string[] frames)
            {
                var r = Sprite(tag, frames[0], Vector3.Zero, "Effects", 0, root.transform);
                var anim = r.gameObject.AddComponent<Animator>();
                var sprites = Array.ConvertAll(frames, S);
                float length = frames.Length / fps;
                // The empty path means the animated object itself. The sprite stays opaque for the
                // first 60% of the clip, then fades to nothing; for the splash the fade runs from
                // 0.24 to 0.4 seconds. The last track deactivates the object just as it becomes
                // invisible.
                anim.AddState(state, new AnimationClip(state, length)
                    .Sprites("", fps, sprites)
                    .Alpha("", (0f, 1f), (length * 0.6f, 1f), (length, 0f))
                    .Active("", (0f, true), (length, false)));
                return r.gameObject;
            }
            var dirt = Frames(Effects.Dirt, "EffectLand", 14f, SpriteNames.FxDirt0, SpriteNames.FxDirt1, SpriteNames.FxDirt2, SpriteNames.FxDirt3);
            var puff = Frames(Effects.Puff, "EffectPuff", 14f, SpriteNames.FxPuff0, SpriteNames.FxPuff1, SpriteNames.FxPuff2, SpriteNames.FxPuff3);
            var splash = Frames(Effects.Splash, "EffectSplash", 10f, SpriteNames.FxSplash0, SpriteNames.FxSplash1, SpriteNames.FxSplash2, SpriteNames.FxSplash3);
            // The splash stands on the water's surface and rises from it, drawn in front of the water (behind the
            // grass strip at the bottom of the view).
            var splashArt = splash.GetComponent<SpriteRenderer>()!;
            // In this sorting layer the water has order 0, its bobbing surface 1 and the grass
            // strip 10, so 5 falls between them. A change to any of these orders has to keep that
            // sequence.
            splashArt.sortingLayerName = "Foreground";
            splashArt.sortingOrder = 5;
            splash.transform.localScale = new Vector3(GameTuning.splashScale, GameTuning.splashScale, 1f);
            var hit = Frames(Effects.Hit, "EffectHit", 12f, SpriteNames.FxHit0, SpriteNames.FxHit1, SpriteNames.FxHit2);

            var coin = Sprite(Effects.Coin, SpriteNames.CoinCollect0, Vector3.Zero, "Effects", 2, root.transform).gameObject;
            var coinAnim = coin.AddComponent<Animator>();
            // Four frames at 10 a second take 0.4 seconds, the same time as the rise of 0.8 units
            // and the switch-off. Adding a frame means lengthening all three, or the last frame is
            // cut off.
            coinAnim.AddState("EffectCollect", new AnimationClip("EffectCollect", 0.4f)
                .Sprites("", 10f, S(SpriteNames.CoinCollect0), S(SpriteNames.CoinCollect1), S(SpriteNames.CoinCollect2), S(SpriteNames.CoinCollect3))
                .Position("", Ease.Out, (0f, Vector3.Zero), (0.4f, new Vector3(0, 0.8f, 0)))
                .Active("", (0f, true), (0.4f, false)));
            coin.AddComponent<CoinEffect>().anim = coinAnim;

            // Both enemy effects use the same four pictures and differ in the kind of body: 2D
            // pieces here, 3D pieces in the next one.
            var enemyDie = Debris(Effects.EnemyDie, root.transform, false,
                [SpriteNames.EnemyPiece0, SpriteNames.EnemyPiece1, SpriteNames.EnemyPiece2, SpriteNames.EnemyPiece3]);
            var enemyDieB = Debris(Effects.EnemyDieB, root.transform, true,
                [SpriteNames.EnemyPiece0, SpriteNames.EnemyPiece1, SpriteNames.EnemyPiece2, SpriteNames.EnemyPiece3]);
            var crate = Debris(Effects.Crate, root.transform, false,
                [SpriteNames.CratePiece0, SpriteNames.CratePiece1, SpriteNames.CratePiece2, SpriteNames.CratePiece3]);
            var confetti = Particles(Effects.Confetti, [SpriteNames.Confetti0, SpriteNames.Confetti1, SpriteNames.Confetti2], 30, 1.2f, 3f, 7f, -6f, 0.2f, root.transform).gameObject;

            (string tag, GameObject source, int size)[] pools =
            [
                (Effects.Dirt, dirt, GameTuning.effectDirtPoolSize), (Effects.Puff, puff, GameTuning.effectPuffPoolSize),
                (Effects.Splash, splash, GameTuning.effectSplashPoolSize), (Effects.Hit, hit, GameTuning.effectHitPoolSize),
                (Effects.Coin, coin, GameTuning.effectCoinPoolSize), (Effects.EnemyDie, enemyDie, GameTuning.effectEnemyDiePoolSize),
                (Effects.EnemyDieB, enemyDieB, GameTuning.effectEnemyDieBPoolSize), (Effects.Crate, crate, GameTuning.effectCratePoolSize),
                (Effects.Confetti, confetti, GameTuning.effectConfettiPoolSize),
            ];
            foreach (var (tag, source, size) in pools)
            {
                // Sources are templates and must not show up in the level themselves, so each is
                // switched off before the pooler gets it.
                source.SetActive(false);
                pooler.pools.Add(new ObjectPooler.Pool { tag = tag, sourceObject = source, size = size });
            }
        }

        /// <summary>
        /// Builds an object whose child pieces are thrown apart by an ObjectExploder on the root.
        /// The pieces get their bodies here; the exploder holds the bounds for their speed, spin
        /// and size.
        /// </summary>
        GameObject Debris(string name, Transform parent, bool threeD, string[] pieces)
        {
            var root = scene.CreateObject(name, parent);
            var objects = new GameObject[pieces.Length];
            var positions = new Vector3[pieces.Length];
            int debris = scene.physics.NameToLayer(LayerDebris);
            for (int i = 0; i < pieces.Length; i++)
            {
                // Rising sorting orders, from 5 up, give overlapping pieces a fixed front-to-back
                // order.
                var r = Sprite("Piece" + i, pieces[i], Vector3.Zero, "Effects", 5 + i, root.transform);
                // Lays the pieces out two to a row, from the bottom up; i / 2 is a whole-number
                // division and gives the row. Four pieces land at (-0.15, 0.3), (0.15, 0.3),
                // (-0.15, 0.6) and (0.15, 0.6).
                positions[i] = new Vector3((i % 2 - 0.5f) * 0.3f, 0.3f + i / 2 * 0.3f, 0);
                r.transform.localPosition = positions[i];
                r.gameObject.layer = debris;
                if (threeD)
                {
                    // A 3D piece gets a body but no collider, unlike the 2D pieces below.
                    r.gameObject.AddComponent<Rigidbody3D>();
                }
                else
                {
                    var piece = r.gameObject.AddComponent<Rigidbody2D>();
                    piece.gravityScale = 2f;
                    // Smooths the drawn motion between physics steps.
                    piece.interpolation = RigidbodyInterpolation2D.Interpolate;
                    r.gameObject.AddComponent<CircleCollider2D>().radius = 0.15f;
                }
                objects[i] = r.gameObject;
            }
            var exploder = root.AddComponent<ObjectExploder>();
            // The two arrays run in parallel: entry i of the positions is the starting place of
            // piece i.
            exploder.explodeObjects = objects;
            exploder.initialPositions = positions;
            // Sideways speed may go either way, but the upward part is at least 4, so pieces start
            // by rising.
            exploder.minSpeed = new Vector2(-3f, 4f);
            exploder.maxSpeed = new Vector2(3f, 8f);
            exploder.minAngleVel = -540f;
            exploder.maxAngleVel = 540f;
            exploder.minSize = 0.7f;
            exploder.maxSize = 1.1f;
            // Has to agree with the kind of body added above, since the pieces carry only one of
            // the two.
            exploder.isThreeD = threeD;
            return root;
        }

        // ---- sound ----

        public void BuildSound()
        {
            var sound = parts.soundManager;
            var source = sound.gameObject.AddComponent<AudioSource>();
            source.volume = GameTuning.soundVolume;
            sound.audSource = source;
            // Reads a wave file from the sounds folder under its sound name and preloads it, so
            // the audio side has the clip before the game first plays it.
            AudioClip Load(string name)
            {
                var clip = Read(scene.storage.AssetPath(Path.Combine("sounds", name + ".wav")), AudioClip.LoadWav);
                scene.audio.Preload(clip);
                return clip;
            }
            sound.coinCollect = Load(SoundNames.CoinCollect);
            sound.jump = Load(SoundNames.Jump);
            sound.land = Load(SoundNames.Land);
            sound.winSound = Load(SoundNames.WinSound);
            sound.spring = Load(SoundNames.Spring);
            sound.splash = Load(SoundNames.Splash);
            sound.squish = Load(SoundNames.Squish);
            sound.enemyHit = Load(SoundNames.EnemyHit);
            sound.wallHit = Load(SoundNames.WallHit);
            sound.UIClick = Load(SoundNames.UIClick);
        }
    }
}
