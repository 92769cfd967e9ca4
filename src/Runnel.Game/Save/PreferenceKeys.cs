namespace Runnel.Game;

/// <summary>The keys of the game's preferences (the small settings kept beside the save), each with what it holds.</summary>
public static class PreferenceKeys
{
    /// <summary>1 once the first three lessons are done; absent or 0 (after the options' reset) arms them.</summary>
    public const string Tutorial = "Tutorial";
    /// <summary>1 once an enemy has struck the runner down; the options' reset sets it back to 0.</summary>
    public const string StruckByEnemy = "TutorialB";
    /// <summary>1 while a locked character is affordable and the menu's "new" mark on the characters button shows.</summary>
    public const string CanBuy = "CanBuy";
    /// <summary>1 with the sound on, 0 off; absent until the first start sets it on.</summary>
    public const string Sound = "Sound";
    /// <summary>The master volume in percent (0 to 100); absent means full volume.</summary>
    public const string Volume = "Volume";
    /// <summary>The game speed of the options' Assist section, in percent; absent means full speed.</summary>
    public const string GameSpeed = "GameSpeed";
}
