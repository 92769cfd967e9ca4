using System.Text.Json;
using Runnel.Engine;

namespace Runnel.Game.Composition;

/// <summary>The runner and its dead body on the character rig, with the rig's poses and the twenty characters' sprites.</summary>
public static partial class GameScene
{
    sealed partial class Builder
    {
        public void BuildPlayer()
        {
            var rig = LoadRig();
            var player = scene.CreateObject("Player");
            player.tag = Tags.Player;
            player.layer = scene.physics.NameToLayer(LayerPlayer);
            player.transform.localPosition = GameTuning.playerStart;
            var rb = player.AddComponent<Rigidbody2D>();
            rb.gravityScale = GameTuning.playerGravityScale;
            rb.freezeRotation = true;
            // Discrete: the fastest the character moves in a step (the dive, 22 units/s × 0.02 s = 0.44) is less
            // than its radius and every block is taller than that, so it cannot pass through anything; a swept body
            // would cost the physics two new proxy arrays per nearby collider on every step.
            rb.collisionDetectionMode = CollisionDetectionMode2D.Discrete;
            // Shown smoothed between the 50 Hz steps, so it runs evenly at any frame rate; its decisions read rb.position.
            rb.interpolation = RigidbodyInterpolation2D.Interpolate;
            var circle = player.AddComponent<CircleCollider2D>();
            circle.radius = GameTuning.playerRadius;
            circle.offset = GameTuning.playerColliderOffset;
            circle.friction = GameTuning.playerFriction;
            var anim = player.AddComponent<Animator>();
            var playerSRs = BuildRig(player.transform, rig, "Rig");
            AddPlayerStates(anim, rig);

            var control = player.AddComponent<PlayerControl>();
            control.rb = rb;
            control.anim = anim;
            control.moveSpeed = GameTuning.moveSpeed;
            control.jumpVelocity = GameTuning.jumpVelocity;
            control.diveVelocity = GameTuning.diveVelocity;
            control.platformLayerMask = scene.physics.GetMask(LayerGround);
            control.boxCastOrigin = GameTuning.playerBoxCastOrigin;
            control.boxCastSize = GameTuning.playerBoxCastSize;
            control.edgeCollisonTolerance = GameTuning.edgeCollisonTolerance;
            control.coyoteTime = GameTuning.playerCoyoteTime;
            control.bounceOff = false;
            control.isInvisible = false;

            // The dead body: the same rig, its own materials (they flash together), falling through all but water.
            var dead = scene.CreateObject("DeadPlayer");
            dead.layer = scene.physics.NameToLayer(LayerDeadPlayer);
            var deadBody = dead.AddComponent<Rigidbody2D>();
            deadBody.gravityScale = GameTuning.playerGravityScale;
            deadBody.interpolation = RigidbodyInterpolation2D.Interpolate;
            var deadCircle = dead.AddComponent<CircleCollider2D>();
            deadCircle.radius = GameTuning.playerRadius;
            deadCircle.offset = GameTuning.playerColliderOffset;
            var deadSRs = BuildRig(dead.transform, rig, "Rig");
            var flash = new Material[deadSRs.Length];
            for (int i = 0; i < deadSRs.Length; i++)
            {
                flash[i] = deadSRs[i].material;
                flash[i].SetColor("_FlashColor", Color.white);
            }
            var deadPlayer = dead.AddComponent<DeadPlayer>();
            deadPlayer.rbBody = deadBody;
            deadPlayer.flashMat = flash;
            deadPlayer.flashDuration = GameTuning.deadFlashDuration;
            dead.SetActive(false);
            control.deadPlayer = dead;

            var sprites = player.AddComponent<PlayerSpriteControl>();
            sprites.playerSRs = playerSRs;
            sprites.deadSRs = deadSRs;
            int n = SpriteNames.CharacterCount;
            sprites.bodies = new Sprite[n];
            sprites.faces = new Sprite[n];
            sprites.parts = new Sprite[n * SpriteNames.PartsPerCharacter];
            for (int c = 0; c < n; c++)
            {
                sprites.bodies[c] = S(SpriteNames.CharacterBody(c));
                sprites.faces[c] = S(SpriteNames.CharacterFace(c));
            }
            for (int p = 0; p < sprites.parts.Length; p++) sprites.parts[p] = S(SpriteNames.CharacterPart(p));
            ApplyCharacter(playerSRs, sprites, 0);
            ApplyCharacter(deadSRs, sprites, 0);

            parts.player = control;
            parts.playerAnimator = anim;
            parts.playerSprites = sprites;
            parts.deadPlayer = deadPlayer;
            parts.rig = rig;
        }

        /// <summary>Character 0 is worn until the boot dresses the selected one, so nothing is ever drawn bare.</summary>
        static void ApplyCharacter(SpriteRenderer[] rs, PlayerSpriteControl sprites, int c)
        {
            rs[0].sprite = sprites.bodies[c];
            rs[1].sprite = sprites.parts[4 * c];
            rs[2].sprite = rs[3].sprite = sprites.parts[4 * c + 1];
            rs[4].sprite = rs[5].sprite = sprites.parts[4 * c + 2];
            rs[6].sprite = rs[7].sprite = sprites.parts[4 * c + 3];
            rs[8].sprite = sprites.faces[c];
        }

        RigFile LoadRig() => Read(scene.storage.AssetPath(Path.Combine("sprites", "rig.json")), ReadRig);

        static RigFile ReadRig(string path)
        {
            var rig = JsonSerializer.Deserialize(File.ReadAllText(path), RigJson.Default.RigFile)
                ?? throw new InvalidDataException("the character rig is empty");
            if (rig.renderers.Count != 9) throw new InvalidDataException($"the character rig has {rig.renderers.Count} renderers, not 9");
            rig.renderers.Sort((x, y) => x.index.CompareTo(y.index));
            return rig;
        }

        SpriteRenderer[] BuildRig(Transform owner, RigFile rig, string rootName)
        {
            var root = scene.CreateObject(rootName, owner);
            var result = new SpriteRenderer[rig.renderers.Count];
            foreach (var r in rig.renderers)
            {
                var sr = scene.CreateObject(r.name, root.transform).AddComponent<SpriteRenderer>();
                sr.transform.localPosition = new Vector3(r.x, r.y, 0);
                sr.sortingLayerName = "Characters";
                sr.sortingOrder = r.order;
                sr.flipX = r.flipX;
                sr.color = new Color(r.shade, r.shade, r.shade, 1f);
                result[r.index] = sr;
            }
            return result;
        }

        /// <summary>
        /// The poses: a standing sway, the run cycle from the rig's swings and phases, a jump with the legs tucked
        /// and the arms up, a fall with the arms raised, and a dive pitched forward with the limbs trailing.
        /// </summary>
        static void AddPlayerStates(Animator anim, RigFile rig)
        {
            const float runLength = 0.4f;
            var idle = new AnimationClip("PlayerIdle", 1.2f, loop: true)
                .Position("Rig", Ease.InOut, (0f, Vector3.Zero), (0.6f, new Vector3(0, 0.03f, 0)), (1.2f, Vector3.Zero));
            var run = new AnimationClip("PlayerRunB", runLength, loop: true)
                .Position("Rig", (0f, Vector3.Zero), (runLength / 4, new Vector3(0, 0.06f, 0)), (runLength / 2, Vector3.Zero),
                    (3 * runLength / 4, new Vector3(0, 0.06f, 0)), (runLength, Vector3.Zero));
            foreach (var r in rig.renderers)
            {
                if (r.swing == 0f) continue;
                var keys = new (float, float)[9];
                for (int k = 0; k < keys.Length; k++)
                {
                    float t = runLength * k / (keys.Length - 1);
                    keys[k] = (t, r.swing * MathF.Sin(2f * MathF.PI * t / runLength + r.phase * MathF.PI / 180f));
                }
                run.RotationZ("Rig/" + r.name, keys);
            }
            var jump = Pose("PlayerJump", rig, leg: 40f, arm: -140f, body: 8f);
            var fall = Pose("PlayerFall", rig, leg: -15f, arm: -160f, body: -4f);
            var dive = Pose("PlayerDive", rig, leg: 70f, arm: 60f, body: -35f);
            anim.AddState("PlayerIdle", idle);
            anim.AddState("PlayerRunB", run);
            anim.AddState("PlayerJump", jump);
            anim.AddState("PlayerFall", fall);
            anim.AddState("PlayerDive", dive);
            anim.AddTransitionFromAnyState("PlayerDive").When("isDiving");
            anim.AddTransitionFromAnyState("PlayerJump").When("isJumping").When("isDiving", false);
            anim.AddTransitionFromAnyState("PlayerFall").When("isFalling").When("isDiving", false);
            anim.AddTransitionFromAnyState("PlayerRunB").When("isRunning").When("isJumping", false).When("isFalling", false).When("isDiving", false);
        }

        /// <summary>A held pose reached in a tenth of a second: legs and arms turned (near and far alike), the body tilted.</summary>
        static AnimationClip Pose(string name, RigFile rig, float leg, float arm, float body)
        {
            var clip = new AnimationClip(name, 0.1f);
            foreach (var r in rig.renderers)
            {
                float to = r.name switch
                {
                    "legNear" or "legFar" => leg,
                    "armNear" or "armFar" => arm,
                    _ => 0f,
                };
                clip.RotationZ("Rig/" + r.name, Ease.Out, (0f, 0f), (0.1f, to));
            }
            clip.RotationZ("Rig", Ease.Out, (0f, 0f), (0.1f, body));
            return clip;
        }
    }
}
