using Runnel.Engine;
using Runnel.Engine.Nrbf;
using Runnel.Game;
using Runnel.Game.Composition;
using Runnel.Game.Level;

namespace Runnel.Tests.Game.Actors;

/// <summary>
/// A short level of the test's own elements played on the whole game, headless: the scene as the game composes it
/// (the runner and its dead body, the level's rings, the water, the camera and the scene controller), the elements
/// laid out by the game's level streaming from x = 0 (the stage leaves out the game's run-up, so a test's x are its
/// level's own; the starting ground lies behind x = 0 as in any level), and the run started from the main menu's
/// Play, as a player starts one. A contact is fatal when the game says so: the runner dies and records why
/// (<see cref="PlayerControl.deathCause"/>). With the lessons done, the game's random walkers may appear on ground
/// streamed after the set-up (the first two scene widths), as in the game.
/// </summary>
public sealed class ActorStage : IDisposable
{
    readonly GameRig _rig = new(tutorialDone: true, boot: false);
    readonly List<LevelData> _elements = new();

    public Scene scene => _rig.scene;
    public HeadlessHost host => _rig.host;
    public GameSceneParts parts => _rig.parts;
    public PlayerControl player => parts.player;
    public DeadPlayer body => parts.deadPlayer;
    /// <summary>The dead body's materials, which flash together.</summary>
    public Material[] bodyMaterials => body.flashMat;
    /// <summary>Why the run ended, as the runner judged the contact; None while it runs.</summary>
    public DeathCause death => player.deathCause;

    /// <summary>Adds elements (type, height, length) to the stage's level, laid out from x = 0 in this order.</summary>
    public ActorStage Level(params (int type, int height, int length)[] elements)
    {
        foreach (var (type, h, length) in elements) _elements.Add(new LevelData(type, h, length));
        return this;
    }

    /// <summary>Boots the game on the stage's level and presses Play: the runner runs from the start.</summary>
    public ActorStage Start()
    {
        var level = NrbfWriter.ListToBytes(_elements, GameIdentity.RecordLibrary);
        parts.levelObjectControl.textLevelData = [new LevelAsset("stage", level)];
        parts.gameControl.levelStartAt = 0;
        _rig.Boot();
        _rig.StartRun();
        return this;
    }

    /// <summary>
    /// Runs frame by frame, tapping (the game's tap key) in each frame where tap says so, until the runner's x passes
    /// untilX or it is gone (dead, or hidden by the test).
    /// </summary>
    public void RunTo(float untilX, Func<PlayerControl, bool> tap, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && x < untilX && player.gameObject.activeSelf; i++)
        {
            if (tap(player)) _rig.TapKey();
            host.Step();
        }
    }

    /// <summary>The next walker of the level's ring, shown and walking at a place, as the streaming shows one.</summary>
    public EnemyControl Walker(Vector3 at, int direction = 0)
    {
        var lev = parts.levelObjectControl;
        var go = lev.enemys.First(e => !e.activeSelf);
        go.SetActive(true);
        var walker = go.GetComponent<EnemyControl>()!;
        walker.PlaceEnemy(direction);
        go.transform.position = at;
        return walker;
    }

    /// <summary>
    /// The runner's physics pose, where the game judges its contacts and its ground; what is drawn (its transform) is
    /// smoothed between the 50 Hz steps and trails this by up to a step.
    /// </summary>
    public float x => player.rb.position.X;
    public float y => player.rb.position.Y;

    public void Dispose() => _rig.Dispose();
}
