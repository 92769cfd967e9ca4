using Runnel.Engine;
using Runnel.Tests.Game.UI;

namespace Runnel.Tests.Game.Level;

/// <summary>Neighbouring ground blocks of one height read as one piece: neither draws its rim where they meet.</summary>
[Collection("DataControl")]
public sealed class GroundJoinTests : IDisposable
{
    readonly SaveFiles _save;
    readonly GameRig _rig;

    public GroundJoinTests()
    {
        _save = new SaveFiles(new MainData(0, 0, 0, 0, 0));
        _rig = new GameRig(dataPath: _save.dir, tutorialDone: true);
    }

    public void Dispose()
    {
        _rig.Dispose();
        _save.Dispose();
    }

    List<(SpriteRenderer r, float left, float right, float top)> Blocks() =>
        _rig.parts.levelObjectControl.platforms.Where(p => p.activeSelf)
            .Select(p => p.GetComponent<SpriteRenderer>()!)
            .Select(r => (r, r.transform.position.X - r.size.X / 2, r.transform.position.X + r.size.X / 2, r.transform.position.Y + r.size.Y / 2))
            .OrderBy(b => b.Item2).ToList();

    int _joins, _steps;

    void AssertJoinsFollowTheTops()
    {
        var blocks = Blocks();
        int joins = 0, steps = 0;
        for (int i = 0; i + 1 < blocks.Count; i++)
        {
            var a = blocks[i];
            var b = blocks[i + 1];
            bool touching = MathF.Abs(a.right - b.left) < 1e-3f;
            bool sameTop = MathF.Abs(a.top - b.top) < 1e-3f;
            // Blocks left behind the view keep what they were placed with; those that meet must agree.
            if (!touching) continue;
            Assert.Equal(sameTop, a.r.joinRight);
            Assert.Equal(sameTop, b.r.joinLeft);
            if (touching && sameTop) joins++;
            else if (touching) steps++;
        }
        _joins += joins;
        _steps += steps;
    }

    [Fact]
    public void The_ground_under_the_runner_at_the_start_is_one_piece_and_steps_keep_their_rims()
    {
        // The run-up meets the first level's first block, of the same height, with no rim between them.
        float joint = _rig.parts.gameControl.levelStartAt;
        var under = Blocks().Where(b => MathF.Abs(b.right - joint) < 1e-3f || MathF.Abs(b.left - joint) < 1e-3f).ToList();
        Assert.Equal(2, under.Count);
        Assert.True(under[0].r.joinRight && under[1].r.joinLeft);
        AssertJoinsFollowTheTops();

        // Further along, as the level streams in with blocks taken again from the ring, the joins follow.
        var level = _rig.parts.levelObjectControl;
        for (int i = 0; i < 30 && !level.goal.activeSelf; i++)
        {
            level.PlaceNextSection();
            AssertJoinsFollowTheTops();
        }
        Assert.True(_joins > 0 && _steps > 0, $"{_joins} joins and {_steps} steps seen");
    }
}
