using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// Dresses the live character and the dead body in one character's sprites. Every character shares the nine-piece
/// rig: a body, a single part, three pairs (both of a pair show the same sprite) and a face.
/// </summary>
public class PlayerSpriteControl : Behaviour
{
    public SpriteRenderer[] playerSRs = [];
    public Sprite[] bodies = [];
    /// <summary>Four per character: 4c the single part, 4c+1 the arms, 4c+2 the legs, 4c+3 the top pair.</summary>
    public Sprite[] parts = [];
    public Sprite[] faces = [];
    int currentChar;
    public SpriteRenderer[] deadSRs = [];

    internal int shownCharacter => currentChar;

    /// <summary>Shows the character saved as selected.</summary>
    public void SetPlayerSprites()
    {
        int c = DataControl.instance.getMainData().currentCharacter;
        currentChar = c;
        if (c < 0 || c >= bodies.Length) return;
        Apply(c);
    }

    /// <summary>Steps the shown set by dir without touching the saved selection; stops at both ends.</summary>
    public void SetPlayerSpritesManual(int dir)
    {
        int candidate = currentChar + dir;
        if (candidate < 0 || candidate >= bodies.Length) return;
        currentChar = candidate;
        Apply(candidate);
    }

    void Apply(int c)
    {
        Dress(playerSRs, c);
        Dress(deadSRs, c);
    }

    void Dress(SpriteRenderer[] rig, int c)
    {
        rig[0].sprite = bodies[c];
        rig[1].sprite = parts[4 * c];
        rig[2].sprite = parts[4 * c + 1];
        rig[3].sprite = parts[4 * c + 1];
        rig[4].sprite = parts[4 * c + 2];
        rig[5].sprite = parts[4 * c + 2];
        rig[6].sprite = parts[4 * c + 3];
        rig[7].sprite = parts[4 * c + 3];
        rig[8].sprite = faces[c];
    }
}
