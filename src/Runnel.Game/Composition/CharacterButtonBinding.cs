namespace Runnel.Game.Composition;

/// <summary>A character button's binding: a tap selects the character of its slot.</summary>
public sealed class CharacterButtonBinding
{
    public CharacterButtonBinding(UIGame ui, int index)
    {
        this.ui = ui;
        this.index = index;
    }

    public UIGame ui { get; }
    public int index { get; }

    public void Select() => ui.ButtonSelectChar(index);
}
