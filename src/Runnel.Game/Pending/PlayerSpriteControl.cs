// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class PlayerSpriteControl : Behaviour
{
    public SpriteRenderer[] playerSRs = [];
    public Sprite[] bodies = [];
    public Sprite[] parts = [];
    public Sprite[] faces = [];
    public SpriteRenderer[] deadSRs = [];
}
