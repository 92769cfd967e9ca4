using Runnel.Engine;
using Runnel.Game.Composition;

namespace Runnel.Game;

/// <summary>The game's own names, which the engine takes from it rather than knowing them.</summary>
public static class GameIdentity
{
    public const string Title = "Runnel";

    /// <summary>The library the save and level records are written under; every version writes the same one.</summary>
    public const string RecordLibrary = "Runnel.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The data folder's name: capitalised under %APPDATA% on Windows, lower case under the XDG folders.</summary>
    public static readonly DataFolderName DataFolder = new(windows: "Runnel", unix: "runnel");

    /// <summary>The look of the offline promotion the desktop shows for rewarded ads.</summary>
    public static HouseAdLook HouseAd => new()
    {
        title = Title,
        icon = SpriteNames.Icon,
        panel = SpriteNames.UiPanel,
        button = SpriteNames.UiButton,
        closeButton = SpriteNames.UiButtonOrange,
        buttonPressed = SpriteNames.UiButtonPressed,
        closeButtonPressed = SpriteNames.UiButtonOrangePressed,
        disabledButton = SpriteNames.UiButtonDisabled,
    };
}
