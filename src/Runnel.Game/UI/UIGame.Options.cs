using Runnel.Engine;

namespace Runnel.Game;

/// <summary>The options' and the reset question's labels and words (the screens are <see cref="OptionsScreen"/> and <see cref="ResetQuestion"/>).</summary>
public partial class UIGame
{
    /// <summary>The volume's label on the options panel, e.g. "Volume 80%".</summary>
    public Text txtVolume = null!;

    public const string SoundOnText = "Sound on";
    public const string SoundOffText = "Sound off";
    public const string VolumePrefix = "Volume ";
    /// <summary>Percent the volume moves with each press of its buttons.</summary>
    public const int VolumeStep = 10;

    public const string ResetTutorialText = "Reset tutorial";
    public const string ResetQuestionText = "Start over? Your level, corn and characters will be reset.";
    public const string ResetConfirmText = "Reset";
    public const string ResetCancelText = "Cancel";
}
